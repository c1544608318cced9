/*
 * Turns the token of an option or argument into a value, or adds an error to the ArgumentResult.
 * Each parser gets the token from TryTakeToken, checks its form and range, and returns null after
 * the first problem. Null without an error means there was no token.
 */
using System.CommandLine.Parsing;
using System.Globalization;

namespace Dashfire.Desktop;

/// <summary>Parsers for the numeric options, with errors that name the option and the value given.</summary>
internal static class OptionValues
{
    /// <summary>
    /// Both bounds are inclusive. Only digits and a leading sign are accepted, so "1.5" and "1,000"
    /// are refused.
    /// </summary>
    public static int? ParseWholeNumber(ArgumentResult result, int minimum, int maximum = int.MaxValue)
    {
        if (!TryTakeToken(result, out var option, out var text))
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            // Tells a number too large for an int from text that is no number: 3000000000 fits a
            // long and gets the range message, as do longer rows of digits through IsDigits, while
            // "abc" is told a whole number is expected.
            result.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) || IsDigits(text)
                ? $"{option} must be between {minimum} and {maximum}, not {text}."
                : $"{option} expects a whole number, not \"{text}\".");
            return null;
        }

        if (value > maximum)
        {
            result.AddError($"{option} must be at most {maximum}, not {value}.");
            return null;
        }

        if (value < minimum)
        {
            result.AddError($"{option} must be at least {minimum}, not {value}.");
            return null;
        }

        return value;
    }

    public static double? ParsePositiveSeconds(ArgumentResult result)
    {
        if (!TryTakeToken(result, out var option, out var text))
        {
            return null;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{option} expects a number of seconds, not \"{text}\".");
            return null;
        }

        // Written as a negation so that NaN, which compares false with everything, is refused too;
        // IsFinite then stops infinity.
        if (!(value > 0) || !double.IsFinite(value))
        {
            result.AddError($"{option} must be a number of seconds above 0, not \"{text}\".");
            return null;
        }

        return value;
    }

    public static double? ParseFraction(ArgumentResult result, double minimum, double maximum)
    {
        if (!TryTakeToken(result, out var option, out var text))
        {
            return null;
        }

        // NaN has to be stopped here, because both range comparisons below would be false for it
        // and let it through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            result.AddError($"{option} expects a number, not \"{text}\".");
            return null;
        }

        if (value < minimum || value > maximum)
        {
            result.AddError($"{option} must be between {minimum.ToString(CultureInfo.InvariantCulture)} and {maximum.ToString(CultureInfo.InvariantCulture)}, not {text}.");
            return null;
        }

        return value;
    }

    public static string? ParseChoice(ArgumentResult result, params string[] choices)
    {
        if (!TryTakeToken(result, out var option, out var text))
        {
            return null;
        }

        // Case is ignored, but the result is the spelling in choices: with "low" listed, "LOW"
        // returns "low", so callers can compare exactly.
        var choice = Array.Find(choices, c => string.Equals(c, text, StringComparison.OrdinalIgnoreCase));
        if (choice is null)
        {
            result.AddError($"{option} must be one of {string.Join(", ", choices)}, not \"{text}\".");
        }

        return choice;
    }

    private static bool IsDigits(string text) =>
        text.TrimStart('-', '+').Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);

    private static bool TryTakeToken(ArgumentResult result, out string option, out string text)
    {
        // An option is named by its token; a plain argument has no option as parent and falls back
        // to its own name, such as N.
        option = (result.Parent as OptionResult)?.IdentifierToken?.Value ?? result.Argument.Name;
        text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        return result.Tokens.Count > 0;
    }
}
