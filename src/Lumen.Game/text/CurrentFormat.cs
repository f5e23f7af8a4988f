using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumen.Game.Text;

/// <summary>The thread's number format, looked up every frame by the frame step.</summary>
public static class CurrentFormat
{
    /// <summary>
    /// <see cref="NumberFormatInfo.CurrentInfo"/>. This one method is compiled when first called instead of ahead of
    /// time: compiled then, the read of the thread's culture is inlined, while precompiled code reaches it through
    /// the runtime's general thread-local look-up, which cost a tenth of a frame step. Not inlined, or the
    /// precompiled caller would take the look-up in as precompiled code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public static NumberFormatInfo Numbers()
    {
        // What NumberFormatInfo.CurrentInfo answers, written out so that it inlines: a culture of a derived class
        // may answer differently through GetFormat, the plain class answers its NumberFormat.
        var culture = CultureInfo.CurrentCulture;
        return culture.GetType() == typeof(CultureInfo) ? culture.NumberFormat
            : (NumberFormatInfo)culture.GetFormat(typeof(NumberFormatInfo))!;
    }
}
