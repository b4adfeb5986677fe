/*
 * Renders the sprites as PNGs, synthesises the sounds as WAVs and writes the icon, all under the
 * content folder, then draws a preview sheet. Arguments are read first, and the paths are settled
 * and the font checked before any output is written. Each rendered bitmap stays in one dictionary
 * after saving, because the preview is drawn from it at the end.
 */
using Skyburst.ContentGen;

// Usage: ContentGen [content-dir] [--preview <png>] [--preview-scale <n>] [--only <name-prefix>]
// Without a content dir the repository root is found by walking up to Skyburst.slnx.
string? contentDir = null;
string? previewPath = null;
float previewScale = 1f;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--preview":
            previewPath = args[++i];
            break;
        case "--preview-scale":
            // Invariant parsing makes 1.5 mean the same under a locale that uses a decimal comma.
            previewScale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--only":
            only = args[++i];
            break;
        default:
            contentDir = args[i];
            break;
    }
}

contentDir ??= Path.Combine(RepoRoot.Find(), "content");
contentDir = Path.GetFullPath(contentDir);
string fontPath = Path.Combine(contentDir, "fonts", "game.ttf");
if (!File.Exists(fontPath))
{
    Console.Error.WriteLine($"missing {fontPath}: the title lettering and the preview need the game font");
    return 1;
}

// The contact sheet belongs next to the generator, never into content/.
string root = RepoRoot.TryFind(contentDir) ?? RepoRoot.TryFind(Environment.CurrentDirectory) ?? Path.GetDirectoryName(contentDir)!;
// If no marker is found, root is the content folder's parent, so /a/content gives
// /a/tools/ContentGen/preview.png.
previewPath ??= Path.Combine(root, "tools", "ContentGen", "preview.png");

using var fonts = new Fonts(fontPath);
var assets = Catalog.All(fonts);

string spriteDir = Path.Combine(contentDir, "sprites");
Directory.CreateDirectory(spriteDir);
var rendered = new Dictionary<string, SkiaSharp.SKBitmap>();
foreach (var asset in assets)
{
    // Case-sensitive prefix match, so one value can select several sprites.
    if (only != null && !asset.Name.StartsWith(only, StringComparison.Ordinal))
    {
        continue;
    }

    var bmp = asset.Render();
    Png.Write(Path.Combine(spriteDir, asset.Name + ".png"), bmp);
    rendered[asset.Name] = bmp;
}

Console.WriteLine($"sprites: {rendered.Count} written to {spriteDir}");

// Sounds are not matched against the filter; any --only value skips them.
if (only == null)
{
    string soundDir = Path.Combine(contentDir, "sounds");
    Directory.CreateDirectory(soundDir);
    foreach (var sound in Sounds.All())
    {
        Wav.Write(Path.Combine(soundDir, sound.Name + ".wav"), sound.Samples);
    }

    Console.WriteLine($"sounds: written to {soundDir}");
}

// Needs the exact word, unlike the sprite prefix: "app" writes no icon.
if (only == null || only == "appicon")
{
    string iconDir = Path.Combine(contentDir, "icon");
    AppIcon.WriteAll(iconDir);
    Console.WriteLine($"icon: written to {iconDir}");
}

Preview.Write(previewPath, assets, rendered, fonts, previewScale);
Console.WriteLine($"preview: {Path.GetFullPath(previewPath)}");
// Must follow Preview.Write, which is handed these same bitmaps.
foreach (var bmp in rendered.Values)
{
    bmp.Dispose();
}

return 0;
