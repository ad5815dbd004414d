using System.Runtime.InteropServices;

namespace Rollway.Engine.UI;

/// <summary>
/// Reads the player's language where each desktop keeps it: the locale variables on Linux, the user's interface
/// language on Windows, the preferred languages on macOS; and reads a language from a locale name such as
/// "zh_TW.UTF-8", "zh-Hant", "tr-TR" or "ru".
/// </summary>
public static class SystemLanguages
{
    /// <summary>The locale variables in the order gettext honours them; LANGUAGE is a list, its first entry counts.</summary>
    public static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }

        var name = locale.Trim().Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        var parts = name.Split('-');
        switch (parts[0])
        {
            case "en":
                return SystemLanguage.English;
            case "tr":
                return SystemLanguage.Turkish;
            case "ru":
                return SystemLanguage.Russian;
            case "de":
                return SystemLanguage.German;
            case "fr":
                return SystemLanguage.French;
            case "es":
                return SystemLanguage.Spanish;
            case "ja":
                return SystemLanguage.Japanese;
            case "ko":
                return SystemLanguage.Korean;
            case "zh":
                if (parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo"))
                {
                    return SystemLanguage.ChineseTraditional;
                }

                return SystemLanguage.ChineseSimplified;
            default:
                return SystemLanguage.Unknown;
        }
    }

    /// <summary>The language of this machine's user, read where the running desktop keeps it.</summary>
    public static SystemLanguage FromSystem()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return FromWindowsLanguageId(Native.GetUserDefaultUILanguage());
            }

            if (OperatingSystem.IsMacOS())
            {
                foreach (var name in Native.PreferredLanguages())
                {
                    return FromLocaleName(name);
                }

                return SystemLanguage.Unknown;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // A desktop without the expected system library: the process environment is all there is.
        }

        return FromVariables(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The language from locale variables, as gettext reads them: the first set of LANGUAGE (its first entry), LC_ALL,
    /// LC_MESSAGES and LANG decides; the "C" and "POSIX" locales name no language.
    /// </summary>
    public static SystemLanguage FromVariables(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in LocaleVariables)
        {
            var value = variable(name);
            if (name == "LANGUAGE")
            {
                value = value?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            }

            if (!string.IsNullOrWhiteSpace(value) && !IsPlainLocale(value))
            {
                return FromLocaleName(value);
            }
        }

        return SystemLanguage.Unknown;
    }

    /// <summary>A Windows language id (LANGID): the primary language in the low ten bits, the region above them.</summary>
    public static SystemLanguage FromWindowsLanguageId(int languageId)
    {
        int primary = languageId & 0x3ff;
        int sub = languageId >> 10;
        return primary switch
        {
            0x09 => SystemLanguage.English,
            0x1f => SystemLanguage.Turkish,
            0x19 => SystemLanguage.Russian,
            0x07 => SystemLanguage.German,
            0x0c => SystemLanguage.French,
            0x0a => SystemLanguage.Spanish,
            0x11 => SystemLanguage.Japanese,
            0x12 => SystemLanguage.Korean,

            // Taiwan, Hong Kong and Macao write the traditional script; China and Singapore the simplified one.
            0x04 => sub is 0x01 or 0x03 or 0x05 ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            _ => SystemLanguage.Unknown,
        };
    }

    private static bool IsPlainLocale(string value)
    {
        var name = value.Split('.', '@')[0];
        return name is "C" or "POSIX";
    }

    private static class Native
    {
        private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
        private const uint Utf8 = 0x08000100;

        [DllImport("kernel32.dll")]
        public static extern ushort GetUserDefaultUILanguage();

        public static List<string> PreferredLanguages()
        {
            var names = new List<string>();
            var array = CFLocaleCopyPreferredLanguages();
            if (array == IntPtr.Zero)
            {
                return names;
            }

            try
            {
                long count = CFArrayGetCount(array);
                var buffer = new byte[256];
                for (long i = 0; i < count; i++)
                {
                    var item = CFArrayGetValueAtIndex(array, i);
                    if (item != IntPtr.Zero && CFStringGetCString(item, buffer, buffer.Length, Utf8))
                    {
                        int end = Array.IndexOf(buffer, (byte)0);
                        names.Add(System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end));
                    }
                }
            }
            finally
            {
                CFRelease(array);
            }

            return names;
        }

        [DllImport(CoreFoundation)]
        private static extern IntPtr CFLocaleCopyPreferredLanguages();

        [DllImport(CoreFoundation)]
        private static extern long CFArrayGetCount(IntPtr array);

        [DllImport(CoreFoundation)]
        private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

        [DllImport(CoreFoundation)]
        [return: MarshalAs(UnmanagedType.I1)]
        private static extern bool CFStringGetCString(IntPtr text, byte[] buffer, long size, uint encoding);

        [DllImport(CoreFoundation)]
        private static extern void CFRelease(IntPtr value);
    }
}
