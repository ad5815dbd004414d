using System.Globalization;

namespace Rollway.Engine.UI;

/// <summary>
/// Steps through a string by the characters a reader sees (text elements: a letter with its combining marks, a
/// character above the Basic Multilingual Plane, an emoji sequence), so a caret never stands inside one.
/// </summary>
internal static class TextElements
{
    public static int Count(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i = Next(s, i))
        {
            n++;
        }

        return n;
    }

    /// <summary>The boundary after the element starting at <paramref name="index"/> (the end stays the end).</summary>
    public static int Next(string s, int index)
        => index >= s.Length ? s.Length : index + Math.Max(1, StringInfo.GetNextTextElementLength(s.AsSpan(index)));

    /// <summary>The boundary before <paramref name="index"/> (the start stays the start).</summary>
    public static int Previous(string s, int index)
    {
        int last = 0;
        for (int i = 0; i < s.Length && i < index; i = Next(s, i))
        {
            last = i;
        }

        return last;
    }

    /// <summary>The nearest boundary at or before <paramref name="index"/>.</summary>
    public static int Snap(string s, int index)
    {
        index = Math.Clamp(index, 0, s.Length);
        int i = 0;
        while (i < index)
        {
            int n = Next(s, i);
            if (n > index)
            {
                return i;
            }

            i = n;
        }

        return index;
    }

    /// <summary>The first <paramref name="count"/> elements of a string (all of it when it has no more).</summary>
    public static string Take(string s, int count)
    {
        int i = 0;
        for (int n = 0; n < count && i < s.Length; n++)
        {
            i = Next(s, i);
        }

        return i >= s.Length ? s : s[..i];
    }
}
