using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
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

    /// <summary>Largest save file read (a real one is well under a kilobyte).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Writes the record to <paramref name="path"/> without ever leaving a half-written file there:
    /// the document goes to a temporary file of its own, created new in the same folder (an existing
    /// path, or a link planted there, is never opened), is flushed to the disk, and then replaces the
    /// old file in one rename (<see cref="Engine.ReplacedFile"/>). Errors reach the caller; the
    /// temporary file, and only it, is removed.
    /// </summary>
    public void Save(string path) => Engine.ReplacedFile.Write(path, stream =>
    {
        using var writer = XmlWriter.Create(stream, WriterSettings);
        Serializer.Serialize(writer, this);
    });

    /// <summary>
    /// Makes the XML writer ready on a background thread (the serializer compiles code for the
    /// record the first time it is used, tens of milliseconds), so that the launch's first save
    /// does not wait for it. Writes nothing anywhere.
    /// </summary>
    public static void PrepareAhead() => new Thread(static () =>
    {
        using var writer = XmlWriter.Create(Stream.Null, WriterSettings);
        Serializer.Serialize(writer, new SaveContainer());
    })
    { IsBackground = true, Name = "Save writer warm-up" }.Start();

    /// <summary>A temporary name next to <paramref name="path"/> that no other writer uses: "Save.s.&lt;32 hex digits&gt;.tmp".</summary>
    public static string TempName(string path) => Engine.ReplacedFile.TempName(path);

    /// <summary>
    /// Reads the record stored at <paramref name="path"/>. Elements missing from the file keep the
    /// defaults of a fresh record; unknown elements are skipped. A document that is not
    /// well-formed, or whose root is not "SaveContainer", throws <see cref="InvalidOperationException"/>;
    /// so does a path that is not a plain file or a file far too large to be a save.
    /// </summary>
    public static SaveContainer Load(string path) => Load(path, null);

    /// <summary>
    /// As <see cref="Load(string)"/>, but read field by field: a field whose text does not fit its
    /// type keeps its default and is reported in <paramref name="problems"/> ("progression/level:
    /// '99999999999' is not a whole number from -2147483648 to 2147483647"), and the other fields are kept.
    /// With no list, the first such field throws.
    /// </summary>
    public static SaveContainer Load(string path, List<string>? problems)
    {
        byte[] bytes;
        try
        {
            bytes = Engine.RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new InvalidOperationException(e.Message, e);
        }
        XDocument doc;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidOperationException($"There is an error in the XML document: {e.Message}", e);
        }
        if (doc.Root is not { Name.LocalName: nameof(SaveContainer), Name.NamespaceName: "" } root)
            throw new InvalidOperationException($"The document's root is <{doc.Root?.Name.LocalName}>, not <{nameof(SaveContainer)}>.");
        const string instance = "http://www.w3.org/2001/XMLSchema-instance";
        if ((string?)root.Attribute(XName.Get("nil", instance)) is "true" or "1")
            throw new InvalidOperationException("The document holds no save record (its root is nil).");
        if ((string?)root.Attribute(XName.Get("type", instance)) is { } declared && declared != nameof(SaveContainer))
            throw new InvalidOperationException($"The document holds a {declared}, not a save record.");
        var record = new SaveContainer();
        var strict = problems is null;
        problems ??= [];
        ReadFields(root, record, "", problems);
        if (strict && problems.Count > 0) throw new InvalidOperationException(problems[0]);
        return record;
    }

    static void ReadFields(XElement element, object target, string path, List<string> problems)
    {
        var fields = target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        // An element the record does not know is skipped, but one that is a field's name in other
        // letters (a hand edit: <Progression>) holds that field's values: say so, as for a bad value.
        foreach (var child in element.Elements())
        {
            var name = child.Name.LocalName;
            if (Array.Exists(fields, f => f.Name == name)) continue;
            if (Array.Find(fields, f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)) is { } meant)
                problems.Add($"{(path.Length == 0 ? name : $"{path}/{name}")}: not read, the field is spelt '{meant.Name}'");
        }
        foreach (var field in fields)
        {
            // XmlSerializer reads the first element of a name; so does this.
            var child = element.Element(field.Name);
            if (child is null) continue;
            var where = path.Length == 0 ? field.Name : $"{path}/{field.Name}";
            var type = field.FieldType;
            if (type == typeof(Settings) || type == typeof(Progression))
            {
                if (!child.HasElements && !string.IsNullOrWhiteSpace(child.Value))
                {
                    problems.Add($"{where}: '{Shorten(child.Value)}' is not a record of its fields");
                    continue;
                }
                var nested = field.GetValue(target) ?? Activator.CreateInstance(type)!;
                ReadFields(child, nested, where, problems);
                field.SetValue(target, nested);
                continue;
            }
            if (child.HasElements)
            {
                problems.Add($"{where}: expected a value, found nested elements");
                continue;
            }
            if (TryParse(type, child.Value, out var value)) field.SetValue(target, value);
            else problems.Add($"{where}: '{Shorten(child.Value)}' is not {Expected(type)}");
        }
    }

    static bool TryParse(Type type, string text, out object? value)
    {
        value = null;
        try
        {
            if (type == typeof(string)) value = text;
            else if (type == typeof(bool)) value = XmlConvert.ToBoolean(text);
            else if (type == typeof(int)) value = XmlConvert.ToInt32(text);
            else if (type == typeof(long)) value = XmlConvert.ToInt64(text);
            else if (type == typeof(float)) value = XmlConvert.ToSingle(text);
            else return false;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
    }

    static string Expected(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(int) ? $"a whole number from {int.MinValue} to {int.MaxValue}"
        : type == typeof(long) ? $"a whole number from {long.MinValue} to {long.MaxValue}"
        : type == typeof(float) ? "a number"
        : "a value of its kind";

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
