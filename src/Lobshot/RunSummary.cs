using System.Buffers;
using System.Text;
using System.Text.Json;
using Lobshot.Runtime.Hosting;

namespace Lobshot;

/// <summary>
/// The one JSON line a run prints at exit with <c>--summary</c>. Fields come from providers registered by name, in
/// registration order; each subsystem adds its own (see <see cref="CreateDefault"/>). Tools outside the game read
/// these names: never rename one. A provider that fails writes null for its field instead of ending the run.
/// </summary>
public sealed class RunSummary
{
    /// <summary>Writes one field's value.</summary>
    public delegate void FieldWriter(Utf8JsonWriter writer, IFrameHost host);

    private readonly List<(string Name, FieldWriter Write)> _fields = new();

    public IEnumerable<string> FieldNames => _fields.Select(f => f.Name);

    /// <summary>The summary with every subsystem's fields.</summary>
    public static RunSummary CreateDefault()
    {
        var summary = new RunSummary();
        CoreSummaryFields.Register(summary);
        PlayerSummaryFields.Register(summary);
        EnemySummaryFields.Register(summary);
        DevSummaryFields.Register(summary);
        return summary;
    }

    public RunSummary Add(string name, FieldWriter write)
    {
        if (_fields.Any(f => f.Name == name)) throw new ArgumentException($"The summary field '{name}' is registered twice.", nameof(name));
        _fields.Add((name, write));
        return this;
    }

    public RunSummary Add(string name, Func<IFrameHost, int?> value) => Add(name, (w, h) => { if (value(h) is { } v) w.WriteNumberValue(v); else w.WriteNullValue(); });
    public RunSummary Add(string name, Func<IFrameHost, double?> value) => Add(name, (w, h) => { if (value(h) is { } v) w.WriteNumberValue(Math.Round(v, 4)); else w.WriteNullValue(); });
    public RunSummary Add(string name, Func<IFrameHost, bool?> value) => Add(name, (w, h) => { if (value(h) is { } v) w.WriteBooleanValue(v); else w.WriteNullValue(); });
    public RunSummary Add(string name, Func<IFrameHost, string?> value) => Add(name, (w, h) => { if (value(h) is { } v) w.WriteStringValue(v); else w.WriteNullValue(); });

    /// <summary>The JSON line; <paramref name="extraMembers"/> (raw "name":value pairs, such as frame stats) go last.</summary>
    public string Build(IFrameHost host, string? extraMembers = null)
    {
        host.Engine.MakeCurrent();
        // One buffer and writer for all the fields: the window builds this line at every round's end.
        var buffer = new ArrayBufferWriter<byte>(1024);
        var part = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        using (var pw = new Utf8JsonWriter(part))
        {
            w.WriteStartObject();
            foreach (var (name, write) in _fields)
            {
                w.WritePropertyName(name);
                // A field is written whole or as null: build it apart so a failure leaves no half value behind.
                part.ResetWrittenCount();
                pw.Reset(part);
                try
                {
                    write(pw, host);
                    pw.Flush();
                    w.WriteRawValue(part.WrittenSpan, skipInputValidation: false);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    host.Engine.Log.Warning($"Summary field '{name}' failed: {ex.GetType().Name}: {ex.Message}");
                    w.WriteNullValue();
                }
            }
            w.WriteEndObject();
        }
        var json = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return string.IsNullOrEmpty(extraMembers) ? json : json[..^1] + "," + extraMembers + "}";
    }
}
