/*
 * Represents a remote call and its arguments as small typed values. A CallArgument is built
 * through Of or an implicit conversion, which records its kind next to the value, and is read back
 * through the accessor for that same kind. Codec uses the kind as the tag byte when it writes and
 * reads arguments.
 */
using System.Globalization;

namespace Deck.Rooms;

/// <summary>
/// These numbers travel in messages as tag bytes, so changing one breaks peers that use the old
/// value. Zero is not assigned, so a default CallArgument matches none of them.
/// </summary>
public enum ArgumentKind : byte
{
    Int = 1,
    Text = 2,
    Float = 3,
    Bool = 4,
}

/// <summary>One argument of a remote call: a 32-bit integer, a text, a 32-bit float or a boolean.
/// Ints, strings, floats and bools convert to it implicitly.</summary>
public readonly struct CallArgument : IEquatable<CallArgument>
{
    /// <summary>
    /// Kind decides which field holds the value; a bool is kept in _int as 1 or 0. The factories
    /// leave the unused fields at zero or null, which lets Equals compare all of them without
    /// looking at Kind.
    /// </summary>
    private readonly int _int;
    private readonly float _float;
    private readonly string? _text;

    private CallArgument(ArgumentKind kind, int i, float f, string? t)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _text = t;
    }

    public ArgumentKind Kind { get; }

    public static CallArgument Of(int value) => new(ArgumentKind.Int, value, 0, null);
    /// <summary>
    /// Null is refused here, so an argument of kind Text made this way has a string behind AsText.
    /// </summary>
    public static CallArgument Of(string value) => new(ArgumentKind.Text, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));
    public static CallArgument Of(float value) => new(ArgumentKind.Float, 0, value, null);
    public static CallArgument Of(bool value) => new(ArgumentKind.Bool, value ? 1 : 0, 0, null);

    public static implicit operator CallArgument(int value) => Of(value);
    public static implicit operator CallArgument(string value) => Of(value);
    public static implicit operator CallArgument(float value) => Of(value);
    public static implicit operator CallArgument(bool value) => Of(value);

    /// <summary>
    /// The accessors do not convert: AsInt on a float argument holding 2 throws instead of
    /// returning 2.
    /// </summary>
    public int AsInt => Kind == ArgumentKind.Int ? _int : throw new InvalidCastException($"argument is {Kind}, not Int");
    public string AsText => Kind == ArgumentKind.Text ? _text! : throw new InvalidCastException($"argument is {Kind}, not Text");
    public float AsFloat => Kind == ArgumentKind.Float ? _float : throw new InvalidCastException($"argument is {Kind}, not Float");
    public bool AsBool => Kind == ArgumentKind.Bool ? _int != 0 : throw new InvalidCastException($"argument is {Kind}, not Bool");

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so an argument holding NaN still equals
    /// its own copy.
    /// </summary>
    public bool Equals(CallArgument other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && _text == other._text;

    public override bool Equals(object? obj) => obj is CallArgument other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _text);

    public override string ToString() => Kind switch
    {
        ArgumentKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        ArgumentKind.Text => "\"" + _text + "\"",
        ArgumentKind.Float => _float.ToString(CultureInfo.InvariantCulture),
        _ => _int != 0 ? "true" : "false",
    };
}

/// <summary>A remote call that reached this client.</summary>
public sealed record RemoteCall(int SenderId, int ObjectId, string Name, IReadOnlyList<CallArgument> Arguments)
{
    /// <summary>The sending member, if it is still in the room.</summary>
    public Member? Sender { get; init; }

    /// <summary>
    /// Throws if the index is outside the argument list or the argument there is of another kind,
    /// so handlers must expect both from a badly formed call.
    /// </summary>
    public int IntAt(int index) => Arguments[index].AsInt;
    public string TextAt(int index) => Arguments[index].AsText;
}
