namespace MoonLeap.Game;

/// <summary>The kind of an analytics parameter's value, kept from the report to the event log and the collector.</summary>
public enum ParameterKind
{
    /// <summary>A 32-bit integer, sent with the single-parameter form of an event.</summary>
    Int,

    /// <summary>A 64-bit integer, sent inside a list of parameters.</summary>
    Long,

    Text,
}

/// <summary>One named value of an analytics event.</summary>
public readonly struct Parameter
{
    public Parameter(string name, long value)
        : this(name, ParameterKind.Long, value, null)
    {
    }

    public Parameter(string name, string value)
        : this(name, ParameterKind.Text, 0, value)
    {
    }

    private Parameter(string name, ParameterKind kind, long number, string? text)
    {
        Name = name;
        Kind = kind;
        Number = number;
        Text = text;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    /// <summary>The value of an <see cref="ParameterKind.Int"/> or <see cref="ParameterKind.Long"/> parameter.</summary>
    public long Number { get; }

    /// <summary>The value of a <see cref="ParameterKind.Text"/> parameter.</summary>
    public string? Text { get; }

    public static Parameter Int(string name, int value) => new(name, ParameterKind.Int, value, null);

    public override string ToString() => Kind == ParameterKind.Text ? $"{Name}=\"{Text}\"" : $"{Name}={Number}";
}
