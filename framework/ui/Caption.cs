namespace Tarnix.UI;

/// <summary>What a text or button shows: words as they stand, or the text of a key in the player's language.</summary>
public readonly record struct Caption(string text, string? key = null, bool omitted = false)
{
    /// <summary>No caption at all (a button that is only a face); an empty text is still a label to fill later.</summary>
    public static readonly Caption None = new("", null, omitted: true);

    /// <summary>The text of <paramref name="key"/>; <paramref name="until"/> shows until the tables answer.</summary>
    public static Caption Key(string key, string until = "") => new(until, key);


    public static implicit operator Caption(string text) => new(text);
}
