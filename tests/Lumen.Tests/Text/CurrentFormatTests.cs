using System.Globalization;
using Lumen.Game.Text;

namespace Lumen.Tests.Text;

/// <summary>The frame step's look-up of the number format answers what NumberFormatInfo.CurrentInfo answers.</summary>
public sealed class CurrentFormatTests
{
    /// <summary>A culture of a derived class that answers its own number format through GetFormat.</summary>
    sealed class OwnFormatCulture() : CultureInfo("de-DE")
    {
        public readonly NumberFormatInfo Own = new() { NumberDecimalSeparator = "·" };
        public override object? GetFormat(Type? formatType) => formatType == typeof(NumberFormatInfo) ? Own : base.GetFormat(formatType);
    }

    public static TheoryData<string> Cultures => new() { "", "en-US", "de-DE", "fr-FR", "derived", "writable" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void The_number_format_is_the_one_CurrentInfo_gives(string name)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo culture = name switch
            {
                "derived" => new OwnFormatCulture(),
                // A writable culture whose number format was replaced after it was made.
                "writable" => new CultureInfo("de-DE") { NumberFormat = new NumberFormatInfo { NumberDecimalSeparator = ";" } },
                _ => CultureInfo.GetCultureInfo(name),
            };
            CultureInfo.CurrentCulture = culture;
            Assert.Same(NumberFormatInfo.CurrentInfo, CurrentFormat.Numbers());
            if (culture is OwnFormatCulture own) Assert.Same(own.Own, CurrentFormat.Numbers());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
