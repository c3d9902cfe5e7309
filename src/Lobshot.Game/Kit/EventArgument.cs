/*
 * Pairs a value with a Kind tag that says which of Text, Number and Flag holds it. The converter
 * picks a constructor from the JSON token's type, and that constructor sets the tag. EventCall
 * then chooses the parameter types it looks for by Kind and passes the matching property.
 */
using System.Globalization;
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Kit;

/// <summary>The one fixed value a configured call may pass: nothing, a text, a number or a flag.</summary>
public readonly struct EventArgument
{
    /// <summary>
    /// None must stay the zero member, because default(EventArgument) has to mean a call without an
    /// argument.
    /// </summary>
    public enum ArgumentKind { None, Text, Number, Flag }

    public EventArgument(string text) : this(ArgumentKind.Text, text, 0, false) { }
    public EventArgument(float number) : this(ArgumentKind.Number, null, number, false) { }
    public EventArgument(bool flag) : this(ArgumentKind.Flag, null, 0, flag) { }

    /// <summary>
    /// Private, so a caller cannot pair a kind with the wrong value.
    /// </summary>
    private EventArgument(ArgumentKind kind, string? text, float number, bool flag)
    {
        Kind = kind;
        Text = text;
        Number = number;
        Flag = flag;
    }

    public ArgumentKind Kind { get; }
    public string? Text { get; }
    public float Number { get; }
    public bool Flag { get; }

    public override string ToString() => Kind switch
    {
        ArgumentKind.Text => $"\"{Text}\"",
        ArgumentKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        ArgumentKind.Flag => Flag ? "true" : "false",
        _ => "",
    };
}

/// <summary>Reads an <see cref="EventArgument"/> from any JSON text, number or true/false.</summary>
public sealed class EventArgumentConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(EventArgument);

    /// <summary>
    /// JSON null gives kind None. A number too large for a float, such as 1e39, reads as infinity,
    /// misses the guard and ends in the failure arm.
    /// </summary>
    public object? Convert(JsonElement value, Type type, ConvertContext context) => value.ValueKind switch
    {
        JsonValueKind.Null => default(EventArgument),
        JsonValueKind.String => new EventArgument(value.GetString()!),
        JsonValueKind.Number when float.IsFinite(value.GetSingle()) => new EventArgument(value.GetSingle()),
        JsonValueKind.True => new EventArgument(true),
        JsonValueKind.False => new EventArgument(false),
        _ => throw context.Fail("an argument is a text, a finite number, true or false"),
    };
}
