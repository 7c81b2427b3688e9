using System.Diagnostics;
using Engine;

namespace Desktop.Hosting;

/// <summary>
/// Opens links in the player's web browser through the system's opener (xdg-open, open, the
/// shell), with the link as one argument, never through a command line; false when there is none.
/// </summary>
sealed class BrowserLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                info.ArgumentList.Add(url);
            }
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
