namespace Quillmere.Game;

/// <summary>Enumerations to and from names and numbers.</summary>
public static class EnumExtension
{
    /// <summary>The value of T with e's name; a value of another enumeration converts by name.</summary>
    public static T Parse<T>(Enum e) where T : struct, Enum =>
        e is T same ? same : Enum.Parse<T>(e.ToString(), false);

    /// <summary>The T with that number, declared or not.</summary>
    public static T Parse<T>(int value) where T : struct, Enum => (T)Enum.ToObject(typeof(T), value);

    /// <summary>The T of that name, or of that number in decimal.</summary>
    public static T Parse<T>(string value) where T : struct, Enum => Enum.Parse<T>(value, false);

    public static bool IsDefined<T>(Enum e) where T : struct, Enum =>
        e is T same ? Enum.IsDefined(same) : Enum.IsDefined(typeof(T), e.ToString());

    public static bool IsDefined<T>(int value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValuesAsUnderlyingType<T>())
            if (Convert.ToInt64(v) == value) return true;
        return false;
    }
}
