// Writes the app's icon as a freedesktop icon theme tree: hicolor/scalable/apps/memorywalk.svg and
// hicolor/NxN/apps/memorywalk.png for each size, under the folder given (for the Debian package).
using MemoryWalk.Platform.IO;
using MemoryWalk.Scenes;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: AppIcon OUTPUT-FOLDER");
    return 2;
}
var theme = Path.Combine(args[0], "hicolor");
var scalable = Directory.CreateDirectory(Path.Combine(theme, "scalable", "apps")).FullName;
File.WriteAllText(Path.Combine(scalable, "memorywalk.svg"), AppIcon.Svg());
foreach (var size in AppIcon.Sizes)
{
    var folder = Directory.CreateDirectory(Path.Combine(theme, $"{size}x{size}", "apps")).FullName;
    File.WriteAllBytes(Path.Combine(folder, "memorywalk.png"), ImageCodec.EncodePng(AppIcon.Make(size)));
}
return 0;
