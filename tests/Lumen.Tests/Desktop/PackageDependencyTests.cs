using System.Runtime.InteropServices;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>
/// The .deb's dependency fields against what a running game really loads (/proc/PID/maps), with the packages this
/// system says own those files: nothing loaded from outside what the package declares, nothing declared that is
/// never loaded.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PackageDependencyTests
{
    [Fact]
    public void The_libraries_a_running_game_maps_come_from_the_packages_it_declares()
    {
        WindowEnvironment.Require("dpkg-query");
        var fields = ControlFields(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "packaging", "control")));
        var depends = Alternatives(fields["Depends"]);
        var recommends = Alternatives(fields["Recommends"]);

        using var dir = new TempFolder();
        // SDL picks its video and sound drivers itself, as for a player: the sound libraries are loaded too.
        var env = new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = null, ["SDL_AUDIO_DRIVER"] = null };
        string[] mapped;
        using (var app = LumenApp.Start(dir.Path, env))
        {
            app.Tap(3);
            // SDL's audio starts with the first sound: the taps' sounds load the sound libraries a moment later.
            Assert.True(LumenApp.WaitUntil(() => MappedLibraries(app.Pid).Any(IsSoundLibrary), LumenApp.DefaultWait),
                "the taps' sounds loaded no sound library: " + string.Join(", ", MappedLibraries(app.Pid).Select(Path.GetFileName)));
            mapped = MappedLibraries(app.Pid);
            Assert.Equal(0, app.Terminate());
        }
        Assert.Contains(mapped, f => Path.GetFileName(f).StartsWith("libX11.so", StringComparison.Ordinal));

        var owners = Owners(mapped);
        var system = InstalledPackages();
        var declared = Closure(depends.Concat(recommends).SelectMany(a => a), system);
        var undeclared = owners.Where(o => !declared.Contains(o.Value)).Select(o => $"{o.Key} ({o.Value})").ToList();
        Assert.True(undeclared.Count == 0, "Loaded from packages the .deb does not declare:\n" + string.Join("\n", undeclared));

        // Each library the game cannot do without is one it loads (the fonts package holds no library).
        var loadedPackages = owners.Values.ToHashSet();
        foreach (var alternatives in depends.Where(a => a.Any(p => p.StartsWith("lib", StringComparison.Ordinal))))
            Assert.True(alternatives.Any(loadedPackages.Contains),
                $"Depends names {string.Join(" | ", alternatives)}, but the running game loads none of it.");
    }

    static bool IsSoundLibrary(string file) =>
        Path.GetFileName(file) is var name && (name.StartsWith("libasound.so", StringComparison.Ordinal) || name.StartsWith("libpulse.so", StringComparison.Ordinal));

    /// <summary>The shared libraries in the process's maps, less the game's own (beside the program) and the .NET runtime's.</summary>
    static string[] MappedLibraries(int pid)
    {
        string own = Path.GetDirectoryName(Path.GetFullPath(ResolvedBinary()))!;
        // The developer's build runs on the shared .NET runtime; the shipped program has it compiled in.
        string runtime = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return File.ReadAllLines($"/proc/{pid}/maps")
            .Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length == 6 && p[5].StartsWith('/') && p[5].Contains(".so", StringComparison.Ordinal))
            .Select(p => p[5].Trim())
            .Where(f => !f.StartsWith(own + "/", StringComparison.Ordinal) && !f.StartsWith(runtime + "/", StringComparison.Ordinal))
            .Distinct().Order().ToArray();
    }

    static string ResolvedBinary()
    {
        string file = LumenBinary.Command.File;
        if (file.EndsWith("dotnet", StringComparison.Ordinal)) return LumenBinary.Dll;
        return new FileInfo(file).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? file;
    }

    /// <summary>The package owning each file; with merged /usr a file is known to dpkg under /lib or /usr/lib.</summary>
    static Dictionary<string, string> Owners(string[] files)
    {
        static IEnumerable<string> Names(string f) =>
            f.StartsWith("/usr/lib/", StringComparison.Ordinal) ? [f, f["/usr".Length..]]
            : f.StartsWith("/lib/", StringComparison.Ordinal) ? [f, "/usr" + f] : [f];
        var r = Tool.Run("dpkg-query", ["-S", .. files.SelectMany(f => Names(f).Append(RealPath(f))).Distinct()]);
        var byPath = new Dictionary<string, string>();
        foreach (string line in r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0) continue;
            byPath[line[(colon + 2)..].Trim()] = line[..colon].Split(',')[0].Trim().Split(':')[0];
        }
        var owners = new Dictionary<string, string>();
        foreach (string f in files)
        {
            string? owner = Names(f).Append(RealPath(f)).Select(n => byPath.GetValueOrDefault(n)).FirstOrDefault(o => o != null);
            Assert.True(owner != null, $"{f} is loaded by the game but belongs to no package.");
            owners[f] = owner!;
        }
        return owners;
    }

    static string RealPath(string f) => new FileInfo(f).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? f;

    /// <summary>Every installed package with what it depends on, and which package provides each virtual name.</summary>
    static (Dictionary<string, string[]> Depends, Dictionary<string, string> Provider) InstalledPackages()
    {
        var r = Tool.Run("dpkg-query", ["-W", "-f", "${db:Status-Abbrev}\t${Package}\t${Provides}\t${Depends}, ${Pre-Depends}\n"]);
        var depends = new Dictionary<string, string[]>();
        var provider = new Dictionary<string, string>();
        foreach (string line in r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split('\t');
            if (p.Length < 4 || !p[0].StartsWith("ii", StringComparison.Ordinal)) continue;
            depends[p[1]] = Alternatives(p[3]).SelectMany(a => a).ToArray();
            foreach (var virtualName in Alternatives(p[2]).SelectMany(a => a)) provider.TryAdd(virtualName, p[1]);
        }
        return (depends, provider);
    }

    /// <summary>The installed packages reached from <paramref name="roots"/> through what each depends on.</summary>
    static HashSet<string> Closure(IEnumerable<string> roots, (Dictionary<string, string[]> Depends, Dictionary<string, string> Provider) system)
    {
        var seen = new HashSet<string>();
        var next = new Queue<string>(roots);
        while (next.TryDequeue(out var name))
        {
            string package = system.Depends.ContainsKey(name) ? name : system.Provider.GetValueOrDefault(name) ?? name;
            if (!seen.Add(package) || !system.Depends.TryGetValue(package, out var deps)) continue;
            foreach (string d in deps) next.Enqueue(d);
        }
        return seen;
    }

    /// <summary>"a (>= 1), b | c" as [[a], [b, c]]: the names, without versions or architectures.</summary>
    static List<string[]> Alternatives(string field) =>
        field.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(group => group.Split('|', StringSplitOptions.TrimEntries)
                .Select(p => p.Split(' ', '(')[0].Split(':')[0].Trim()).Where(p => p.Length > 0).ToArray())
            .Where(g => g.Length > 0).ToList();

    /// <summary>The fields of a Debian control paragraph, continuation lines joined.</summary>
    static Dictionary<string, string> ControlFields(string text)
    {
        var fields = new Dictionary<string, string>();
        string? last = null;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith(' ') && last != null) fields[last] += "\n" + line;
            else if (line.IndexOf(':') is > 0 and var colon) fields[last = line[..colon]] = line[(colon + 1)..].Trim();
        }
        return fields;
    }
}
