/*
 * Set operations on enum values whose type is known only at run time. Each operand is widened to
 * 64 raw bits through Value, combined there, and Combine narrows the result back to the left
 * operand's own enum type.
 */
namespace Quillmere.Game;

/// <summary>Bit-set arithmetic on enumeration values of any underlying width.</summary>
public static class FlagExtension
{
    /// <summary>One enumeration value widened to 64 bits: 64-bit enumerations in Unsigned, others in Signed.</summary>
    public class Value
    {
        public static readonly Type kINT64 = typeof(long);
        public static readonly Type kUINT64 = typeof(ulong);

        /// <summary>
        /// The constructor fills exactly one of these two fields, and Bits relies on that.
        /// </summary>
        public long? Signed;
        public ulong? Unsigned;

        public Value(object value, Type type)
        {
            if (!type.IsEnum) throw new ArgumentException("Value provided is not an enumerated type!");
            var under = Enum.GetUnderlyingType(type);
            // A negative long keeps its bit pattern here instead of overflowing.
            if (under == kINT64 || under == kUINT64) Unsigned = unchecked(under == kINT64 ? (ulong)Convert.ToInt64(value) : Convert.ToUInt64(value));
            else Signed = Convert.ToInt64(value);
        }

        /// <summary>The value's bits, whichever form holds them.</summary>
        public ulong Bits => Unsigned ?? unchecked((ulong)Signed!.Value);
    }

    public static bool Has<T>(this Enum value, T check) where T : Enum
    {
        // Every bit of check must be present: 5 has 4 but not 3, since 5 & 3 is 1. A zero check is
        // always present.
        var bits = Widen(check);
        return (Widen(value) & bits) == bits;
    }

    public static bool Missing<T>(this Enum value, T check) where T : Enum => !Has(value, check);

    public static T Add<T>(this Enum value, T append) where T : Enum => Combine<T>(value, Widen(value) | Widen(append));

    public static T Remove<T>(this Enum value, T remove) where T : Enum => Combine<T>(value, Widen(value) & ~Widen(remove));

    /// <summary>
    /// Toggles the given bits: 5 with 1 becomes 4, and again becomes 5.
    /// </summary>
    public static T Inversion<T>(this Enum value, T inversion) where T : Enum => Combine<T>(value, Widen(value) ^ Widen(inversion));

    private static ulong Widen(Enum e) => new Value(e, e.GetType()).Bits;

    private static T Combine<T>(Enum value, ulong bits)
    {
        var type = value.GetType();
        // Negative values carry sign bits above their width, so the casts must be unchecked. For
        // an sbyte enum, removing 1 from -1 leaves 64 bits ending in FE, which narrows to -2.
        var under = Enum.GetUnderlyingType(type);
        // Narrow back to the enumeration's own width; signed types keep their sign.
        object raw = Type.GetTypeCode(under) switch
        {
            TypeCode.SByte => unchecked((sbyte)bits),
            TypeCode.Byte => unchecked((byte)bits),
            TypeCode.Int16 => unchecked((short)bits),
            TypeCode.UInt16 => unchecked((ushort)bits),
            TypeCode.Int32 => unchecked((int)bits),
            TypeCode.UInt32 => unchecked((uint)bits),
            TypeCode.Int64 => unchecked((long)bits),
            _ => bits,
        };
        return (T)Enum.ToObject(type, raw);
    }
}
