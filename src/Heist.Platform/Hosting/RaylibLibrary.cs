using System.Runtime.InteropServices;
using Raylib_cs;

namespace Heist.Platform.Hosting;

/// <summary>
/// The native window, drawing and sound library the window host runs on. It is looked for before the window
/// opens, so that a missing or broken copy is one line saying what to do, not a crash deep in the first call.
/// </summary>
public static class RaylibLibrary
{
    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Null when the library loads; otherwise what is wrong and what to install, in one line.</summary>
    public static string? Problem() => Problem(AppContext.BaseDirectory);

    internal static string? Problem(string baseDirectory)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _)) return null;
        var file = Candidates(baseDirectory).FirstOrDefault(File.Exists);
        if (file == null)
            return $"the window library {FileName} is missing beside the game (in {baseDirectory.TrimEnd(Path.DirectorySeparatorChar)}); " +
                   "unpack the whole release archive again";
        string why;
        try
        {
            NativeLibrary.Free(NativeLibrary.Load(file));
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            why = Reason(ex.Message, file);
        }
        return $"the window library {FileName} could not be loaded ({why}); {WhatToInstall()}";
    }

    // Published, the library sits beside the executable; run from a build, under runtimes/<system>/native.
    private static IEnumerable<string> Candidates(string baseDirectory)
    {
        yield return Path.Combine(baseDirectory, FileName);
        yield return Path.Combine(baseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", FileName);
    }

    // The system loader's own words (its last line, as "FILE: libGL.so.1: cannot open shared object file"), without
    // the runtime's advice around them.
    private static string Reason(string message, string file)
    {
        var line = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        int at = line.LastIndexOf(file + ":", StringComparison.Ordinal);
        if (at >= 0) line = line[(at + file.Length + 1)..].Trim();
        return line.Length > 0 ? line.TrimEnd('.') : "the system would not load it";
    }

    private static string WhatToInstall() =>
        OperatingSystem.IsWindows() ? "install the latest graphics driver, or unpack the release archive again"
        : OperatingSystem.IsMacOS() ? "the game needs macOS 11 or later on Apple silicon; unpack the release archive again"
        : "it needs OpenGL and X11: on Debian or Ubuntu install libgl1 and libx11-6 (sudo apt install libgl1 libx11-6), on Fedora mesa-libGL and libX11; with those there, unpack the release archive again";
}
