/*
 * Checks the text form of configuration values without an engine or a store, by calling the static
 * conversion methods of ConfigData directly. DeserializeObject is tested with good and malformed
 * text, SerializeObject with the text it must write, and a last test sends one sample of each
 * supported type through both and through the type tags. The format must not depend on the
 * machine's culture.
 */
using System.Globalization;
using System.Numerics;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;

public class ConfigTextTests
{
    /// <summary>
    /// Numbers and bools tolerate outer spaces and bools any case. Empty text is a value only for a
    /// string; for int, float and bool it gives null, which is no failure.
    /// </summary>
    public static TheoryData<string, Type, object?> Parses => new()
    {
        { "hello, world", typeof(string), "hello, world" },
        { "", typeof(string), "" },
        { "42", typeof(int), 42 },
        { "  -7 ", typeof(int), -7 },
        { "+3", typeof(int), 3 },
        { "0.05", typeof(float), 0.05f },
        { "1e2", typeof(float), 100f },
        { " -2.5E-1 ", typeof(float), -0.25f },
        { "300", typeof(float), 300f },
        { "0.1", typeof(double), 0.1 },
        { "1e2", typeof(double), 100.0 },
        { "TRUE", typeof(bool), true },
        { " false ", typeof(bool), false },
        { "True", typeof(bool), true },
        { "9000000000", typeof(long), 9000000000L },
        { "", typeof(int), null },
        { "", typeof(float), null },
        { "", typeof(bool), null },
        { "[1,2,3]", typeof(int[]), new[] { 1, 2, 3 } },
        { "[\"a\",\"b\"]", typeof(string[]), new[] { "a", "b" } },
        { "{\"x\":1.5,\"y\":-2}", typeof(Vector2), new Vector2(1.5f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Parses))]
    public void Text_reads_as_the_entry_type(string text, Type type, object? expected)
    {
        Assert.Equal(expected, ConfigData.DeserializeObject(text, type));
    }

    [Theory]
    [InlineData("abc", typeof(int))]
    [InlineData("1.5", typeof(int))]
    [InlineData("1e2", typeof(int))]
    [InlineData("99999999999", typeof(int))]
    [InlineData("1,5", typeof(float))]
    [InlineData("1 000", typeof(float))]
    [InlineData("NaN", typeof(float))]
    [InlineData("Infinity", typeof(double))]
    [InlineData("1e39", typeof(float))]
    [InlineData("yes", typeof(bool))]
    [InlineData("1", typeof(bool))]
    [InlineData("[1,", typeof(int[]))]
    [InlineData("{\"x\":\"a\"}", typeof(Vector2))]
    public void Malformed_non_empty_text_fails(string text, Type type)
    {
        // The exception type is left open because it differs by case. 1e39, for example, is well
        // formed but beyond the float maximum of about 3.4e38, while "1e2" is refused only as an
        // int.
        Assert.ThrowsAny<Exception>(() => ConfigData.DeserializeObject(text, type));
    }

    [Fact]
    public void Numbers_ignore_a_decimal_comma_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // In German the dot groups digits and the comma marks decimals, so a parse that
            // followed the culture would read "0.05" as 5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(0.05f, ConfigData.DeserializeObject("0.05", typeof(float)));
            Assert.Equal(2.5, ConfigData.DeserializeObject("2.5", typeof(double)));
            Assert.Equal("0.05", ConfigData.SerializeObject(0.05f));
            Assert.Throws<FormatException>(() => ConfigData.DeserializeObject("0,05", typeof(float)));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(0.05f, "0.05")]
    [InlineData(300f, "300")]
    [InlineData(1f, "1")]
    [InlineData(-12, "-12")]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    [InlineData("text", "text")]
    [InlineData(0.1, "0.1")]
    public void Values_write_as_store_text(object value, string expected)
    {
        // Bools are written with a capital, as in "True", and whole floats without a decimal part.
        Assert.Equal(expected, ConfigData.SerializeObject(value));
    }

    [Fact]
    public void Every_supported_type_round_trips_through_its_text()
    {
        var samples = new object[] { true, -5, 0.125f, "x y", 1L << 40, 2.5e-3, new Vector2(1, 2), new Vector3(1, 2, 3),
            new[] { "a" }, new[] { 1, 2 }, new[] { 3L }, new[] { 0.5f }, new[] { 0.25 } };
        // The equal count and the Contains check below tie the samples to the supported list: a
        // type added there without a sample here fails the test.
        Assert.Equal(ConfigData.SupportedTypes.Count, samples.Length);
        foreach (var value in samples)
        {
            var type = value.GetType();
            Assert.Contains(type, ConfigData.SupportedTypes);
            // The tag is what the saved form keeps, so it must lead back to exactly the same type.
            Assert.Equal(type, ConfigData.ResolveTypeTag(ConfigData.TypeTag(type)));
            Assert.Equal(value, ConfigData.DeserializeObject(ConfigData.SerializeObject(value), type));
        }
    }
}
