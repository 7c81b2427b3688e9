using System.Text;

namespace Desktop.Hosting;

/// <summary>
/// Standard output and error as the game writes to them. A closed or full stream never stops
/// the game: what cannot be written is dropped (the race, the save and the log file go on), and
/// the exit code says that the output was lost. Control characters other than line ends and tabs
/// are written as "\u001b", so a text from a content file can never drive the terminal.
/// </summary>
public static class StandardStreams
{
    /// <summary>The exit code of a run whose own work went well but whose standard output could not be written.</summary>
    public const int OutputLostExitCode = 74;

    static GuardedWriter? output;

    /// <summary>Puts the guards in place; call first thing in Main.</summary>
    public static void Install()
    {
        output = new GuardedWriter(Console.Out);
        Console.SetOut(TextWriter.Synchronized(output));
        Console.SetError(TextWriter.Synchronized(new GuardedWriter(Console.Error)));
    }

    /// <summary>
    /// The exit code to end with: <paramref name="code"/>, or <see cref="OutputLostExitCode"/> when
    /// the run went well but what it wrote to standard output was lost (said on standard error).
    /// </summary>
    public static int Finish(int code)
    {
        try { Console.Out.Flush(); } catch (IOException) { }
        if (output?.Lost is not { } why) return code;
        Console.Error.WriteLine($"FizzoRace: what the game wrote to standard output was lost ({why}); the game's own files are kept.");
        return code == 0 ? OutputLostExitCode : code;
    }

    /// <summary>
    /// <paramref name="text"/> with every control character but line feed, carriage return and tab
    /// written as "\u001b" (the same form as C# and JSON).
    /// </summary>
    public static string Printable(string text)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (NeedsEscape(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) && c is not '\n' and not '\r' and not '\t';

    /// <summary>A writer that drops what it cannot write and remembers why.</summary>
    sealed class GuardedWriter(TextWriter inner) : TextWriter
    {
        string? failure;

        /// <summary>Why something written was lost; null while nothing was.</summary>
        public string? Lost { get; private set; }

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            if (NeedsEscape(value)) Put(Printable(value.ToString()), line: false);
            else if (Usable())
            {
                try { inner.Write(value); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
            }
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void Write(string? value)
        {
            if (!string.IsNullOrEmpty(value)) Put(Printable(value), line: false);
        }

        public override void WriteLine(string? value) => Put(Printable(value ?? ""), line: true);

        public override void WriteLine() => Put("", line: true);

        public override void Flush()
        {
            if (failure is not null) return;
            try { inner.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }

        // Lines without control characters go straight through: a log line costs no more than without the guard.
        void Put(string text, bool line)
        {
            if (!Usable()) return;
            try
            {
                if (line) inner.WriteLine(text);
                else inner.Write(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }

        bool Usable()
        {
            if (failure is null) return true;
            Lost ??= failure;
            return false;
        }

        void Fail(Exception e)
        {
            failure = (e.InnerException ?? e).Message;
            Lost ??= failure;
        }
    }
}
