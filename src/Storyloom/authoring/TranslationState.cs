namespace Storyloom.Authoring;

/// <summary>Where a translated text stands against the source text it translates.</summary>
internal enum TranslationState
{
    /// <summary>Translated from the source text as it is now.</summary>
    Translated,

    /// <summary>Translated from an older source text: the translation must be looked at again.</summary>
    NeedsReview,

    /// <summary>Not translated yet.</summary>
    New,
}
