using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Harvester.Desktop.Rendering.Output;

namespace Harvester.Desktop.CommandLine;

/// <summary>
/// Turns option tokens into values with one clear line on failure, naming the option and the bad value.
/// The library's own conversion messages name CLR types, which mean nothing to a player.
/// </summary>
internal static class OptionValueParsers
{
    public static int? WholeNumber(ArgumentResult result, string option, int min, int max, string rangeText)
    {
        string text = Token(result);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
        {
            return value;
        }
        result.AddError($"{option} must be {rangeText}, not '{text}'.");
        return null;
    }

    public static double? Seconds(ArgumentResult result, string option)
    {
        string text = Token(result);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && value > 0)
        {
            return value;
        }
        result.AddError($"{option} must be a number of seconds above 0, not '{text}'.");
        return null;
    }

    public static TEnum? Choice<TEnum>(ArgumentResult result, string option)
        where TEnum : struct, Enum
    {
        string text = Token(result);
        // Names only: Enum.TryParse would also take "1" or "Available, Fail".
        foreach (var name in Enum.GetNames<TEnum>())
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<TEnum>(name);
        }
        result.AddError($"{option} must be one of {ChoiceList<TEnum>()}; not '{text}'.");
        return null;
    }

    public static AntiAliasing? AntiAliasing(ArgumentResult result)
    {
        string text = Token(result);
        if (AntiAliasingChoice.TryParse(text, out var value)) return value;
        result.AddError($"--anti-aliasing must be one of {string.Join(", ", AntiAliasingChoice.Names)}; not '{text}'.");
        return null;
    }

    public static Game.Settings.ShadowQuality? Shadows(ArgumentResult result)
    {
        string text = Token(result);
        if (ShadowChoice.TryParse(text, out var value)) return value;
        result.AddError($"--shadows must be one of {string.Join(", ", ShadowChoice.Names)}; not '{text}'.");
        return null;
    }

    /// <returns>"on" or "off".</returns>
    public static string? OnOff(ArgumentResult result, string option)
    {
        string text = Token(result);
        if (string.Equals(text, "on", StringComparison.OrdinalIgnoreCase)) return "on";
        if (string.Equals(text, "off", StringComparison.OrdinalIgnoreCase)) return "off";
        result.AddError($"{option} must be on or off; not '{text}'.");
        return null;
    }

    public static string? ScreenState(ArgumentResult result)
    {
        string text = Token(result);
        if (Game.Developer.ScreenStates.Find(text) is not null) return text;
        result.AddError($"--screen-state must be one of {Game.Developer.ScreenStates.Names}; not '{text}'.");
        return null;
    }

    public static string? NonEmptyPath(ArgumentResult result, string option)
    {
        string text = Token(result);
        if (text.Trim().Length == 0)
        {
            result.AddError($"{option} needs a path, not an empty string.");
            return null;
        }
        if (text.IndexOf('\0') >= 0)
        {
            result.AddError($"{option} contains a NUL character.");
            return null;
        }
        return text;
    }

    /// <summary>Any text, an empty one included; only a NUL character is refused.</summary>
    public static string? Text(ArgumentResult result, string option)
    {
        string text = Token(result);
        if (text.IndexOf('\0') >= 0)
        {
            result.AddError($"{option} contains a NUL character.");
            return null;
        }
        // A lone surrogate (possible in a Windows command line) has no UTF-8 form for the saves and the event file.
        if (System.Text.Unicode.Utf8.FromUtf16(text, new byte[Encoding.UTF8.GetMaxByteCount(text.Length)], out _, out _, replaceInvalidSequences: false)
            != System.Buffers.OperationStatus.Done)
        {
            result.AddError($"{option} is not valid Unicode text.");
            return null;
        }
        return text;
    }

    public static string ChoiceList<TEnum>()
        where TEnum : struct, Enum =>
        string.Join(", ", Enum.GetNames<TEnum>().Select(n => n.ToLowerInvariant()));

    // The library checks arity before calling a custom parser, so an option with a value has one token here.
    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
}
