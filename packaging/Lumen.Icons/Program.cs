using Lumen.Render;

// lumen-icons OUT NAME: OUT/hicolor/<N>x<N>/apps/NAME.png for the theme's usual sizes and
// OUT/hicolor/scalable/apps/NAME.svg, as the hicolor icon theme lays them out.
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: lumen-icons OUT-DIR ICON-NAME");
    return 2;
}
string root = Path.Combine(args[0], "hicolor");
foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
{
    string dir = Path.Combine(root, $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    using var png = File.Create(Path.Combine(dir, args[1] + ".png"));
    AppIcon.WritePng(png, size);
}
string scalable = Path.Combine(root, "scalable", "apps");
Directory.CreateDirectory(scalable);
using (var svg = File.Create(Path.Combine(scalable, args[1] + ".svg")))
    AppIcon.WriteSvg(svg);
Console.WriteLine($"Wrote the icons under {root}");
return 0;
