using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace RicochetRun.Desktop;

/// <summary>
/// Options that take a whole number within a range and say so in words when given anything else ("--level takes a
/// whole number from 1 to 2147483647"), where the parser's own message would name a .NET type.
/// </summary>
public static class WholeNumberOption
{
    /// <summary>An option that is null when not given.</summary>
    public static Option<int?> Optional(string name, string description, int minimum, int maximum = int.MaxValue) =>
        new(name) { Description = description, CustomParser = r => Parse(r, name, minimum, maximum) };

    /// <summary>An option that is <paramref name="defaultValue"/> when not given.</summary>
    public static Option<int> WithDefault(string name, string description, int defaultValue, int minimum, int maximum = int.MaxValue) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r => Parse(r, name, minimum, maximum) ?? defaultValue,
        };

    /// <summary>The words for the range, as the error gives them.</summary>
    public static string Expected(string name, int minimum, int maximum) =>
        string.Create(CultureInfo.InvariantCulture, $"{name} takes a whole number from {minimum} to {maximum}");

    private static int? Parse(ArgumentResult result, string name, int minimum, int maximum)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= minimum && value <= maximum)
            return value;
        result.AddError($"{Expected(name, minimum, maximum)}, not '{text}'.");
        return null;
    }
}
