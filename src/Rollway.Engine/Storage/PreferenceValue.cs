namespace Rollway.Engine.Storage;

/// <summary>
/// One stored value. A float is kept as its bit pattern so equality is exact: NaN equals NaN and -0 differs
/// from 0, which is what "did this value change?" needs.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Bits, string Text)
{
    public int Int => Bits;

    public float Float => BitConverter.Int32BitsToSingle(Bits);

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, "");

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), "");

    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, value);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => $"int {Int}",
        PreferenceKind.Float => $"float {Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{Text}\"",
    };
}
