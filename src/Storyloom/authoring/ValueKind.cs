namespace Storyloom.Authoring;

/// <summary>The kind of value an expression gives, as far as its text tells.</summary>
internal enum ValueKind
{
    Unknown,
    Number,
    Text,
    Boolean,
}
