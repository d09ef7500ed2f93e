using System.Text.Json;

namespace NozzleRush.Engine;

/// <summary>Raw text files (the locale table, notes); a .json file must parse, so a broken table is caught by the content check.</summary>
public sealed class TextAssetLoader : AssetLoader<TextAsset>
{
    public override IReadOnlyList<string> extensions => [".json", ".txt"];

    protected override TextAsset LoadAsset(AssetLoadContext context)
    {
        var asset = new TextAsset();
        if (context.isDocument)
        {
            context.Bind(asset);
            return asset;
        }
        asset.text = context.ReadText();
        if (context.file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var _ = JsonDocument.Parse(asset.text, new JsonDocumentOptions { AllowTrailingCommas = false });
            }
            catch (JsonException ex)
            {
                context.Error("JSON syntax error: " + ex.Message.Split(" Path:")[0].Split(" LineNumber:")[0], "", (int)(ex.LineNumber ?? 0) + 1);
            }
        }
        return asset;
    }
}
