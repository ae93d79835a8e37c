using System.Text.RegularExpressions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>The ways a content file is damaged by the content fuzz run: wrong shapes, nulls, huge and non-finite numbers, truncation.</summary>
internal static partial class ContentDamage
{
    public static readonly string[] Kinds = ["null", "array", "number", "truncated", "values-null", "huge-numbers", "non-finite"];

    public static string Apply(string kind, string json) => kind switch
    {
        "null" => "null",
        "array" => "[1, \"two\", null]",
        "number" => "7",
        "truncated" => json[..(json.Length / 2)],
        "values-null" => Scalar().Replace(json, "${key}null"),
        "huge-numbers" => Number().Replace(json, "-999999999"),
        "non-finite" => Number().Replace(json, "1e999"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown damage"),
    };

    /// <summary>A value after a key: a string, number, true or false.</summary>
    [GeneratedRegex("""(?<key>"[^"]+"\s*:\s*)("(?:[^"\\]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|true|false)""")]
    private static partial Regex Scalar();

    /// <summary>A number outside a string.</summary>
    [GeneratedRegex("""(?<![\w".#-])-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?(?![\w"])""")]
    private static partial Regex Number();
}
