using System.Runtime.InteropServices;

namespace Lumen.Desktop;

/// <summary>
/// How glibc's allocator treats the renderer's pictures. Skia allocates a raster (up to a few megabytes) for a
/// picture at a new size and frees it when it is evicted. By default glibc raises its mmap threshold to the size of
/// each large block freed, so later blocks of that size come from the heap, which keeps freed memory, and each
/// thread that draws (the workers that rasterise ahead) gets an arena of its own that keeps its share too: resident
/// memory then rises and falls by tens of megabytes while the live pictures stay within their bounds. A fixed
/// threshold maps every block from 256 KB up on its own and returns it when freed; two arenas bound the rest.
/// </summary>
internal static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LUMEN_DEFAULT_MALLOC") == "1") return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, 256 * 1024);
            MallOpt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its allocator has no such settings.
        }
    }
}
