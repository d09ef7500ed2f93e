/*
 * Damages a text by a few small random edits for the fuzz tests. Mutate applies Edit to the whole
 * text, while MutateLines also moves whole lines about and uses Edit inside a single one. The
 * choices come from one seeded Random, so the order and number of draws decide the result: adding,
 * removing or reordering a draw changes what existing seeds produce.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace NozzleRush.Tests.Robustness;

/// <summary>
/// Seeded random edits of a text of the game's own files: numbers swapped for edge values, tokens inserted, spans
/// cut, doubled or garbled, lines dropped, doubled or swapped. One seed always gives the same edits.
/// </summary>
internal sealed partial class TextMutator(int seed)
{
    /// <summary>
    /// Mixes JSON punctuation and fragments with numbers at the edges of their types: 2147483647 is
    /// the largest int and 2147483648 is one too many, while 3e38 still fits a float and 1e39 does
    /// not.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "null", "1e300", "-1", "0", "2147483647", "2147483648", "-2147483649", "1e39", "3e38", "-3e38", "NaN", "\"\"",
        "{", "}", "[", "]", ",", ":", "\"int\"", "\"float\"", "\"string\"", "true", "1e-45", "99999999999999999999",
        "\"values\"", "{\"int\":1}", "\"\\u0000\"", "\"\\ud800\"",
    ];

    private readonly Random random = new(seed);

    /// <summary>
    /// Also finds digits inside names and strings, so a key can be hit as well as a value.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();

    public string Mutate(string text)
    {
        // The upper bound is exclusive, so this gives one to three edits, each working on the
        // result of the one before.
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
            text = Edit(text);
        return text;
    }

    /// <summary>Edits whole lines as well as text inside them.</summary>
    public string MutateLines(string text)
    {
        var lines = text.Split('\n').ToList();
        var edits = random.Next(1, 4);
        // Stops at a single line, so a removal never leaves the list empty.
        for (var i = 0; i < edits && lines.Count > 1; i++)
        {
            var at = random.Next(lines.Count);
            switch (random.Next(5))
            {
                case 0:
                    lines.RemoveAt(at);
                    break;
                case 1:
                    lines.Insert(at, lines[random.Next(lines.Count)]);
                    break;
                case 2:
                    // May pick the same line again, in which case this edit changes nothing.
                    var other = random.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                // Takes the draws 3 and 4, so two edits in five go inside a line.
                default:
                    lines[at] = Edit(lines[at]);
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    private string Edit(string text)
    {
        // An empty text has no position to draw, so it becomes a lone token.
        if (text.Length == 0)
            return Tokens[random.Next(Tokens.Length)];
        var at = random.Next(text.Length);
        // Cut to what is left of the text: at position 8 of 10, a draw of 20 becomes 2.
        var span = Math.Min(text.Length - at, random.Next(1, 24));
        switch (random.Next(6))
        {
            case 0:
                var numbers = Number().Matches(text);
                // With no number to swap, a token is inserted instead, so the edit still does
                // something.
                if (numbers.Count == 0)
                    goto case 1;
                var n = numbers[random.Next(numbers.Count)];
                return text[..n.Index] + Tokens[random.Next(Tokens.Length)] + text[(n.Index + n.Length)..];
            case 1:
                return text.Insert(at, Tokens[random.Next(Tokens.Length)]);
            case 2:
                return text.Remove(at, span);
            case 3:
                return text.Insert(at, text.Substring(at, span));
            case 4:
                var chars = new StringBuilder(text);
                // Any ASCII character, control characters and line breaks included, so a garbled
                // line may split in two.
                chars[at] = (char)random.Next(0, 128);
                return chars.ToString();
            default:
                // Cuts off the tail; at position 0 nothing is left.
                return text[..at];
        }
    }
}
