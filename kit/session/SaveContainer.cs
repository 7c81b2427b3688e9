using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Kelvra;

/// <summary>
/// The player's whole saved state: options, progress and coins. Every public field is written,
/// in declaration order, as a child element of the root "SaveContainer" element.
/// </summary>
public class SaveContainer
{
    public string appVersion = "";
    public bool noads;
    public bool isGdprAccepted = true;
    public bool listenToGdprEvent = true;
    public bool isFirstLaunch = true;
    public Settings settings = new();
    public Progression progression = new();

    /// <summary>The player's options.</summary>
    public class Settings
    {
        public bool isVibrationsOn = true;
        public bool isSoundsOn = true;
    }

    /// <summary>Progress and economy.</summary>
    public class Progression
    {
        public int highScore;
        public long coins;
        public int level = 1;
        public float levelDuration;

        /// <summary>Credits (or, negative, debits) coins; a balance at either end stays there instead of wrapping round.</summary>
        public void AddCoins(long amount) => coins = AddSaturating(coins, amount);

        /// <summary>The sum, held at <see cref="long.MaxValue"/> or <see cref="long.MinValue"/> when it would pass them.</summary>
        public static long AddSaturating(long a, long b) => (long)Int128.Clamp((Int128)a + b, long.MinValue, long.MaxValue);
    }

    static readonly XmlSerializer Serializer = new(typeof(SaveContainer));

    static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(false),
        Indent = true,
        CloseOutput = false,
    };

    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = false,
    };

    /// <summary>
    /// Writes the record to <paramref name="path"/> without ever leaving a half-written file there:
    /// the document goes to a temporary file in the same folder, is flushed to the disk, and then
    /// replaces the old file in one rename. Errors reach the caller; the temporary file is removed.
    /// </summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = XmlWriter.Create(stream, WriterSettings))
                {
                    Serializer.Serialize(writer, this);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads the record stored at <paramref name="path"/>. Elements missing from the file keep the
    /// defaults of a fresh record; unknown elements are skipped. A document that is not
    /// well-formed, or whose root is not "SaveContainer", throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static SaveContainer Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = XmlReader.Create(stream, ReaderSettings);
        var record = Serializer.Deserialize(reader) as SaveContainer
            ?? throw new InvalidOperationException("The document holds no save record.");
        record.settings ??= new Settings();
        record.progression ??= new Progression();
        record.appVersion ??= "";
        return record;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
