/*
 * Runs the release's install script from a scratch folder with an awkward name, then reads back
 * the menu entry it wrote. The entry carries two layers of escaping, so the test undoes them in
 * order: Unescape handles the string layer for both Exec and Icon, then ExecArguments handles the
 * quoting that only Exec has. Both readers are strict and fail on input outside the rules they
 * know, so a badly escaped entry cannot pass by luck.
 */
using System.Diagnostics;
using System.Text;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The release's menu-entry script names this folder's program and icon exactly, whatever the folder is called.</summary>
public class InstallMenuEntryTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("Fizzo & Friends")]                 // "&" once put the matched text of the old substitution in the path
    [InlineData("a|b")]
    [InlineData("cost $HOME 100%")]
    [InlineData("say \"hi\" `now`")]
    [InlineData("back\\slash")]
    public void The_entry_names_the_folder_exactly(string folderName)
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Path.Combine(Path.GetTempPath(), "fizzo-menu", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, folderName);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var f in new[] { "install-menu-entry.sh", "fizzo-race.desktop" })
                File.Copy(Path.Combine(RepoFiles.Root, "release", f), Path.Combine(folder, f));
            var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            // The path goes in as one argument with no shell parsing, so the script gets the
            // folder's name unaltered.
            psi.ArgumentList.Add(Path.Combine(folder, "install-menu-entry.sh"));
            // Sends the entry to the scratch root instead of the menu of the user who runs the
            // tests.
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
            using (var p = Process.Start(psi)!)
            {
                var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, output);
            }
            var entry = File.ReadAllLines(Path.Combine(root, "data", "applications", "fizzo-race.desktop"));
            // Single fails on a missing or repeated key, and 5 is the length of "Exec=" and of
            // "Icon=".
            var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
            var icon = entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))[5..];
            // For the folder back\slash the file needs four backslashes: Unescape turns them into
            // two, and ExecArguments turns those into one.
            Assert.Equal([Path.Combine(folder, "FizzoRace")], ExecArguments(Unescape(exec)));
            Assert.Equal(Path.Combine(folder, "fizzo-race.png"), Unescape(icon));
            Assert.Contains("Type=Application", entry);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>A desktop entry's string value as read: \s \n \t \r \\ undone.</summary>
    static string Unescape(string value)
    {
        var b = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A backslash that ends the value has nothing to escape and is kept as it is.
            if (value[i] != '\\' || i + 1 >= value.Length) { b.Append(value[i]); continue; }
            var c = value[++i];
            b.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"unknown escape \\{c} in '{value}'") });
        }
        return b.ToString();
    }

    /// <summary>The program and arguments of an Exec value: double-quoted arguments with \" \` \$ \\ inside, %% for a %.</summary>
    static List<string> ExecArguments(string exec)
    {
        var args = new List<string>();
        var b = new StringBuilder();
        var quoted = false;
        // Records that a quote was seen, so that "" counts as an empty argument instead of
        // vanishing.
        var any = false;
        for (var i = 0; i < exec.Length; i++)
        {
            var c = exec[i];
            // This must come before the quote check, or an escaped quote would close the argument.
            if (quoted && c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1])) { b.Append(exec[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            // A single % would start a field code, so "100%" has to arrive here as "100%%".
            if (c == '%') { Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code in '{exec}'"); b.Append('%'); i++; continue; }
            if (!quoted && c == ' ') { if (any || b.Length > 0) args.Add(b.ToString()); b.Clear(); any = false; continue; }
            Assert.False(!quoted && "\t\n'\\><~|&;$*?#()`".Contains(c), $"a reserved character {c} outside quotes in '{exec}'");
            b.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in '{exec}'");
        if (any || b.Length > 0) args.Add(b.ToString());
        return args;
    }
}
