using System.Reflection;

namespace Lumen.Desktop.Cli;

/// <summary>The version the program was built as (the project's Version) and the commit, when the build knew it.</summary>
internal static class ProgramVersion
{
    static readonly string Informational =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without the build's metadata: "0.1.0" of "0.1.0+f0e99e7…".</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The commit the build came from, or null.</summary>
    public static string? Commit => Informational.Split('+') is [_, { Length: > 0 } commit, ..] ? commit : null;
}
