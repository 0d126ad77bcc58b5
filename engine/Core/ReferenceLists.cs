namespace Bounce.Engine;

/// <summary>
/// Removal from lists of engine objects by reference. <see cref="List{T}.Remove"/> compares through
/// <see cref="object.Equals(object)"/>, a call into the runtime per element; a scene unload removes
/// hundreds of pooled children from one parent, last first, which made it quadratic in those calls.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>Removes <paramref name="item"/>, looked for from the front; false when it is not listed.</summary>
    public static bool RemoveFirst<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return true; }
        return false;
    }

    /// <summary>Removes <paramref name="item"/>, looked for from the back (for items listed once, the same result).</summary>
    public static bool RemoveLast<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return true; }
        return false;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
