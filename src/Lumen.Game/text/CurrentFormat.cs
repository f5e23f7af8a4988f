using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumen.Game.Text;

/// <summary>The thread's number format, looked up every frame by the frame step.</summary>
public static class CurrentFormat
{
    /// <summary>
    /// What <see cref="NumberFormatInfo.CurrentInfo"/> answers, by a shorter way: in the published (precompiled)
    /// build a read of the thread's culture costs about 20 ns, a tenth of a frame step, and CurrentInfo adds a type
    /// look-up on top (25 to 30 ns in all). A culture of a derived class may answer differently through
    /// <see cref="CultureInfo.GetFormat"/>; the plain class answers its <see cref="CultureInfo.NumberFormat"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NumberFormatInfo Numbers()
    {
        var culture = CultureInfo.CurrentCulture;
        return culture.GetType() == typeof(CultureInfo) ? culture.NumberFormat
            : (NumberFormatInfo)culture.GetFormat(typeof(NumberFormatInfo))!;
    }
}
