using System.Runtime.InteropServices;

namespace Heist.Platform.Hosting;

/// <summary>
/// The Windows release is a windowed program, which gets no console of its own: started from a command prompt,
/// it writes into the prompt's console instead, so that --version, --help and the one-line errors are seen.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Started from the desktop there is no console to join, and nothing is lost: the log has every line.
        _ = AttachConsole(ParentProcess);
    }
}
