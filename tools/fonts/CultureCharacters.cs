// Prints every character that the date, time and number texts of every culture .NET knows can hold, one code
// point a line in hexadecimal: month and day names in every form, era names, AM/PM, the separators and signs of
// numbers, native digits, and the formatted texts of every month and weekday in the patterns the game uses and the
// culture's own. Run with: dotnet run CultureCharacters.cs
using System.Globalization;
using System.Text;

var seen = new SortedSet<int>();
void Add(string? text)
{
    if (string.IsNullOrEmpty(text)) return;
    foreach (var rune in text.EnumerateRunes()) seen.Add(rune.Value);
}

string[] patterns = ["d MMM yyyy", "d", "D", "f", "F", "g", "G", "m", "t", "T", "y", "dddd", "ddd", "MMMM", "MMM", "HH:mm", "yyyy-MM-dd HH:mm:ss"];
foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
{
    var dates = culture.DateTimeFormat;
    foreach (var names in new[] { dates.MonthNames, dates.AbbreviatedMonthNames, dates.MonthGenitiveNames,
        dates.AbbreviatedMonthGenitiveNames, dates.DayNames, dates.AbbreviatedDayNames, dates.ShortestDayNames })
        foreach (var name in names) Add(name);
    Add(dates.AMDesignator);
    Add(dates.PMDesignator);
    Add(dates.DateSeparator);
    Add(dates.TimeSeparator);
    foreach (int era in dates.Calendar.Eras)
    {
        Add(dates.GetEraName(era));
        Add(dates.GetAbbreviatedEraName(era));
    }
    var numbers = culture.NumberFormat;
    Add(numbers.NaNSymbol);
    Add(numbers.PositiveInfinitySymbol);
    Add(numbers.NegativeInfinitySymbol);
    Add(numbers.NegativeSign);
    Add(numbers.PositiveSign);
    Add(numbers.NumberDecimalSeparator);
    Add(numbers.NumberGroupSeparator);
    Add(numbers.PercentSymbol);
    Add(numbers.PerMilleSymbol);
    Add(numbers.PercentDecimalSeparator);
    Add(numbers.PercentGroupSeparator);
    foreach (var digit in numbers.NativeDigits) Add(digit);
    // Every month and weekday, a morning and an afternoon, in the game's patterns and the culture's own.
    for (int month = 1; month <= 12; month++)
        foreach (int hour in new[] { 9, 21 })
        {
            var when = new DateTime(2026, month, 1 + month, hour, 30, 45);
            foreach (var pattern in patterns)
            {
                try { Add(when.ToString(pattern, culture)); }
                catch (ArgumentOutOfRangeException) { }
            }
        }
    foreach (double n in new[] { -1234567.891, 0.5, double.NaN, double.PositiveInfinity, double.NegativeInfinity })
        foreach (var format in new[] { "N0", "N2", "G7", "F1", "P0" })
            Add(n.ToString(format, culture));
}
var output = new StringBuilder();
foreach (int c in seen) output.Append(c.ToString("X4")).Append('\n');
Console.Out.Write(output);
