/*
 * Exercises the list of changed transforms that a runtime keeps for transforms under watch. Each
 * row builds the chain Root, Mid, Leaf beside a separate Other, watches the leaf alone, makes one
 * kind of change and compares the names in the list. A change to an ancestor's placement must
 * reach the leaf, while a layer change counts only on the leaf itself. The reader's side of the
 * contract has two steps: acknowledge every listed transform, then clear the list. The test ends
 * by unwatching the leaf and checking that moves above it no longer list it.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

/// <summary>The change list engine systems read instead of polling every transform.</summary>
public sealed class TransformWatchTests
{
    [Theory]
    [InlineData("move root", "Leaf")]
    [InlineData("move root twice", "Leaf")]
    [InlineData("move leaf then root", "Leaf")]
    [InlineData("dirty mid then move root", "Leaf")]
    [InlineData("scale mid", "Leaf")]
    [InlineData("reparent leaf", "Leaf")]
    [InlineData("move other", "")]
    [InlineData("layer of leaf", "Leaf")]
    [InlineData("same layer of leaf", "")]
    [InlineData("layer of mid", "")]
    public void A_watched_transform_is_listed_once_per_change_until_acknowledged(string change, string expected)
    {
        using var game = new GameHarness();
        game.LoadScene("s", () => { });
        var root = new GameObject("Root").transform;
        var mid = new GameObject("Mid", root).transform;
        var leaf = new GameObject("Leaf", mid).transform;
        var other = new GameObject("Other").transform;
        // Moved before it is watched, so this change must not show up in the list.
        leaf.localPosition = new Vector3(0f, 1f, 0f);
        leaf.Watch();
        // The same list object is read to the end of the test, so later changes appear in it
        // without fetching it again.
        var changed = game.runtime.changedTransforms;
        Assert.Empty(changed);

        switch (change)
        {
            case "move root":
                root.position = Vector3.UnitX;
                break;
            case "move root twice":
                root.position = Vector3.UnitX;
                root.position = Vector3.UnitZ;
                break;
            case "move leaf then root":
                leaf.localPosition = Vector3.UnitY;
                root.position = Vector3.UnitX;
                break;
            case "dirty mid then move root":
                // Mid stays dirty, so the second move stops there: the leaf must already be listed.
                mid.localPosition = Vector3.UnitX;
                root.position = Vector3.UnitZ;
                break;
            case "scale mid":
                // Doubling Mid's scale carries the leaf from y 1 to y 2 although its local
                // position is untouched.
                mid.localScale = new Vector3(2f, 2f, 2f);
                break;
            case "reparent leaf":
                // Root, Mid and Other all stand at the origin, so the leaf keeps its world
                // position (0, 1, 0); the new parent alone has to list it.
                leaf.SetParent(other, worldPositionStays: false);
                break;
            case "move other":
                other.position = Vector3.UnitX;
                break;
            case "layer of leaf":
                leaf.gameObject.layer = 5;
                break;
            case "same layer of leaf":
                // A new object is on layer 0, so this assignment changes nothing and must list
                // nothing.
                leaf.gameObject.layer = 0;
                break;
            case "layer of mid":
                mid.gameObject.layer = 5;
                break;
        }
        Assert.Equal(expected, string.Join(",", changed.Select(t => t.gameObject.name)));

        // Once acknowledged it is clean again, and the next change anywhere above lists it again.
        foreach (var t in changed)
            t.AcknowledgeChange();
        changed.Clear();
        var before = leaf.position;
        // After the reparent row the leaf's root is Other, in the other rows it is Root, so going
        // through the leaf moves the right object in each.
        leaf.root.position += new Vector3(0f, 3f, 0f);
        Assert.Equal(["Leaf"], changed.Select(t => t.gameObject.name));
        Assert.Equal(before + new Vector3(0f, 3f, 0f), leaf.position);

        // The entry from the last move is still listed, so it is acknowledged and cleared before
        // the final move; that move is a real one, since the root stands at y 3.
        leaf.Unwatch();
        changed[0].AcknowledgeChange();
        changed.Clear();
        leaf.root.position = Vector3.Zero;
        Assert.Empty(changed);
    }
}
