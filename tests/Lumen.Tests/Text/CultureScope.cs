using System.Globalization;

namespace Lumen.Tests.Text;

/// <summary>Sets the current culture for one test (it flows with the test's async context) and puts the old one back.</summary>
sealed class CultureScope : IDisposable
{
    readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
