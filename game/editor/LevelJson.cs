using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

/// <summary>
/// Writes a level as a level file: readable JSON with the fields in the order docs/levels.md
/// shows them, one board or racer a line, so that the same level always gives the same bytes.
/// </summary>
public static class LevelJson
{
    public static string Write(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append("  \"name\": ").Append(Text(level.Name)).Append(",\n");
        s.Append("  \"type\": ").Append(Text(Lower(level.Type.ToString()))).Append(",\n");
        s.Append("  \"background\": ").Append(Text(Hex(level.Background))).Append(",\n");
        s.Append("  \"distanceToCloseLoop\": ").Append(level.DistanceToCloseLoop.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        s.Append("  \"fillLoopWithCenter\": ").Append(level.FillLoopWithCenter ? "true" : "false").Append(",\n");
        s.Append("  \"boards\": [\n");
        for (var i = 0; i < level.Boards.Count; i++)
        {
            var b = level.Boards[i];
            s.Append("    { \"columns\": ").Append(Number(b.Columns))
                .Append(", \"rows\": ").Append(Number(b.Rows))
                .Append(", \"offset\": [").Append(Number(b.Offset.X)).Append(", ").Append(Number(b.Offset.Y)).Append(']')
                .Append(", \"bubblesNeed\": ").Append(b.BubblesNeed.ToString(CultureInfo.InvariantCulture)).Append(" }")
                .Append(i + 1 < level.Boards.Count ? ",\n" : "\n");
        }
        s.Append("  ],\n");
        s.Append("  \"racers\": [\n");
        for (var i = 0; i < level.Racers.Count; i++)
        {
            var r = level.Racers[i];
            s.Append("    { \"kind\": ").Append(Text(Lower(r.Kind.ToString())))
                .Append(", \"position\": [").Append(Number(r.Position.X)).Append(", ").Append(Number(r.Position.Y)).Append(", ").Append(Number(r.Position.Z)).Append(']')
                .Append(", \"heading\": ").Append(Number(r.Heading))
                .Append(", \"color\": ").Append(Text(Hex(r.Color)))
                .Append(", \"maxSpeed\": ").Append(Number(r.MaxSpeed))
                .Append(", \"rotationSpeed\": ").Append(Number(r.RotationSpeed)).Append(" }")
                .Append(i + 1 < level.Racers.Count ? ",\n" : "\n");
        }
        s.Append("  ]\n");
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" for a colour that is not opaque.</summary>
    public static string Hex(Color c)
    {
        var hex = c.ToHex();
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }

    /// <summary>The shortest text that reads back as the same number (a whole number without a point).</summary>
    public static string Number(float v)
    {
        if (v == 0f) return "0";
        return v.ToString("R", CultureInfo.InvariantCulture);
    }

    static string Lower(string name) => name.ToLowerInvariant();

    static readonly JsonWriterOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON string: quotes, backslashes and control characters escaped, letters kept as they are.</summary>
    static string Text(string value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Readable)) w.WriteStringValue(value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
