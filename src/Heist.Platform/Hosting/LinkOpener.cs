using System.Diagnostics;
using System.Text;
using Heist.Platform.Core;

namespace Heist.Platform.Hosting;

/// <summary>
/// Opens a web address with the desktop's default handler (the browser). Only absolute http and https
/// addresses are opened, each handed over as one argument of the handler program and never to a shell, so an
/// address cannot smuggle in a command or a local file; anything else is refused with one error line. The
/// headless host starts nothing and only records what was asked for.
/// </summary>
public sealed class LinkOpener : IFrameSystem
{
    private readonly HostKind _host;
    private readonly DebugLog _log;
    private readonly List<string> _opened = new();

    public LinkOpener(HostKind host, DebugLog log)
    {
        _host = host;
        _log = log;
    }

    /// <summary>Only records what was asked for, as headless (a recorded run played back in the window).</summary>
    public bool StartsNothing { get; set; }

    /// <summary>The addresses handed to the handler (headless: that would have been), in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Opens the address; false (with an error line) when it is refused or the handler cannot be started.</summary>
    public bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            _log.Error($"Not opening '{Printable(address)}': only absolute http or https addresses are opened.");
            return false;
        }
        var target = uri.AbsoluteUri;
        _opened.Add(target);
        if (_host == HostKind.Headless || StartsNothing) return true;
        try
        {
            using var process = Process.Start(HandlerFor(target));
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open {target}: {ex.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }

    // The handler program with the address as its single argument; on Windows the system's own association.
    private static ProcessStartInfo HandlerFor(string target)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(target) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(target);
        return info;
    }

    // An address is quoted in the log on one line: control characters are shown as escapes.
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
