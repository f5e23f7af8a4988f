using Lumen.Render;

// lumen-icons OUT NAME: OUT/hicolor/<N>x<N>/apps/NAME.png for the theme's usual sizes and
// OUT/hicolor/scalable/apps/NAME.svg, as the hicolor icon theme lays them out, and OUT/NAME.ico for the Windows
// program's icon resource.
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
using (var ico = File.Create(Path.Combine(args[0], args[1] + ".ico")))
    WriteIco(ico, [16, 24, 32, 48, 64, 128, 256]);
Console.WriteLine($"Wrote the icons under {root} and {args[1]}.ico");
return 0;

// An icon file whose images are PNG, as Windows reads them since Vista: the directory, then the pictures.
static void WriteIco(Stream output, int[] sizes)
{
    var images = sizes.Select(size =>
    {
        using var png = new MemoryStream();
        AppIcon.WritePng(png, size);
        return png.ToArray();
    }).ToArray();
    using var w = new BinaryWriter(output);
    w.Write((ushort)0); // reserved
    w.Write((ushort)1); // an icon, not a cursor
    w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        byte side = sizes[i] >= 256 ? (byte)0 : (byte)sizes[i]; // 0 stands for 256
        w.Write(side);
        w.Write(side);
        w.Write((byte)0); // no palette
        w.Write((byte)0);
        w.Write((ushort)1); // colour planes
        w.Write((ushort)32); // bits per pixel
        w.Write(images[i].Length);
        w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
}
