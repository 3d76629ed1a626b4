/*
 * Pins down the text JsonTool and JsonUtilityArrays produce and accept. FormatJson is tested on
 * raw strings, including unbalanced and very deep ones, so it must work without parsing the text
 * first. Reading is tested through small model classes with public fields, where bad input must
 * reach the caller as a JsonException. The array wrapper puts a bare array under a single "Items"
 * member and takes it out again.
 */
using System.Text.Json;
using Valtrix.Utilities.Storage;
using Xunit;

namespace Valtrix.Utilities.Tests;

public class JsonToolTests
{
    /// <summary>
    /// The field names, their order and their starting values reproduce the compact text in the
    /// test below, so both routes must give the same seven lines.
    /// </summary>
    public sealed class AB
    {
        public int a = 1;
        public int[] b = { 2, 3 };
    }

    /// <summary>
    /// Lines are joined by \n on each platform, and each level is indented by four spaces.
    /// </summary>
    private const string SevenLines = "{\n    \"a\": 1,\n    \"b\": [\n        2,\n        3\n    ]\n}";

    [Fact]
    public void Formats_an_object_with_a_number_and_an_array_into_seven_lines()
    {
        Assert.Equal(SevenLines, JsonTool.FormatJson("{\"a\":1,\"b\":[2,3]}"));
        Assert.Equal(SevenLines, JsonTool.SerializeObject(new AB()));
    }

    /// <summary>
    /// Brackets, commas, colons and spaces inside a string cause no breaks. In the second case the
    /// quote after a backslash does not end the string; in the third the backslash is itself
    /// escaped, so the quote does end it and the comma after it starts a new line.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":\"a,b:{c}[d]\"}", "{\n    \"s\": \"a,b:{c}[d]\"\n}")]
    [InlineData("{\"s\":\"x\\\"y,z\"}", "{\n    \"s\": \"x\\\"y,z\"\n}")]
    [InlineData("{\"s\":\"x\\\\\",\"t\":1}", "{\n    \"s\": \"x\\\\\",\n    \"t\": 1\n}")]
    [InlineData("{\"s\":\"  spaced  \"}", "{\n    \"s\": \"  spaced  \"\n}")]
    public void Leaves_strings_untouched_and_ends_them_only_at_an_unescaped_quote(string compact, string expected)
        => Assert.Equal(expected, JsonTool.FormatJson(compact));

    /// <summary>
    /// The opening brace starts a line indented by four spaces and the closing brace starts
    /// another, so the middle line holds only the indent.
    /// </summary>
    [Fact]
    public void Formats_the_empty_object_into_three_lines()
        => Assert.Equal("{\n    \n}", JsonTool.FormatJson("{}"));

    /// <summary>
    /// Each closing bracket breaks the line and lowers the depth, which must stop at zero: a
    /// negative indent could not be built.
    /// </summary>
    [Fact]
    public void Stray_closing_brackets_do_not_throw()
        => Assert.Equal("\n}\n]", JsonTool.FormatJson("}]"));

    public sealed class Model
    {
        public int number = 7;
        public string text = "default";
        public Inner inner = new();
    }

    public sealed class Inner
    {
        public bool flag;
    }

    [Fact]
    public void Reading_fills_named_members_keeps_defaults_and_ignores_unknown_ones()
    {
        // number is absent and keeps 7, inner is filled one level down, and extra matches no
        // member and is passed over.
        var m = JsonTool.DeserializeObject<Model>("{\"text\":\"hi\",\"inner\":{\"flag\":true},\"extra\":[1,2]}")!;
        Assert.Equal(7, m.number);
        Assert.Equal("hi", m.text);
        Assert.True(m.inner.flag);
    }

    /// <summary>
    /// Besides broken syntax, this covers a number far beyond the range of int and a quoted "7",
    /// which is not converted for a number field.
    /// </summary>
    public static TheoryData<string> Unparsable => new()
    {
        "{not json",
        "{\"text\":\"u\\uD800\"}",               // an escaped lone high surrogate
        "{\"text\":\"\\uDC00x\"}",               // an escaped lone low surrogate
        "{\"number\":1e400}",
        "{\"number\":\"7\"}",
    };

    [Theory]
    [MemberData(nameof(Unparsable))]
    public void A_text_that_does_not_parse_raises_json_exception_to_the_caller(string json)
        => Assert.ThrowsAny<JsonException>(() => JsonTool.DeserializeObject<Model>(json));

    // Built here, not passed as theory data: the runner would replace a raw lone surrogate on the way.
    [Fact]
    public void A_raw_lone_surrogate_in_the_text_raises_json_exception()
    {
        // The lone surrogate stands in a value, in a member name, and as the entire text.
        foreach (var json in new[] { "{\"text\":\"u" + '\uD800' + "\"}", "{\"" + '\uDC00' + "\":1}", "" + '\uD800' })
            Assert.ThrowsAny<JsonException>(() => JsonTool.DeserializeObject<Model>(json));
    }

    [Fact]
    public void Json_array_wrapper_refuses_a_lone_surrogate_as_json()
        => Assert.ThrowsAny<JsonException>(() => JsonUtilityArrays.FromJson<Item>("{\"Items\":[{\"name\":\"" + '\uD83D' + "\"}]}"));

    [Theory]
    [InlineData(10_000)]
    [InlineData(100_000)]
    public void Deep_nesting_is_indented_only_to_the_cap_and_the_result_says_so(int depth)
    {
        // All opening brackets come first, so the nesting really reaches the given depth, and full
        // indentation would make the output grow with its square.
        string deep = new string('[', depth) + new string(']', depth);
        string formatted = JsonTool.FormatJson(deep, out bool capped);
        Assert.True(capped);
        // Linear: at most a line and the capped indent per bracket that is indented.
        Assert.True(formatted.Length < deep.Length + 2 * JsonTool.MaxFormatDepth * (JsonTool.MaxFormatDepth * 4 + 2));
        // With the added whitespace removed the input must be back, so brackets beyond the cap are
        // still written, only without indentation.
        Assert.Equal(deep, formatted.Replace("\n", "").Replace(" ", ""));
    }

    [Fact]
    public void Shallow_text_is_not_capped()
    {
        JsonTool.FormatJson("{\"a\":[1,{\"b\":2}]}", out bool capped);
        Assert.False(capped);
    }

    /// <summary>
    /// The declaration order of the fields is the order in which the expected text below lists
    /// them.
    /// </summary>
    public sealed class Item
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void Array_wrapper_writes_one_items_member_and_reads_it_back()
    {
        var items = new[] { new Item { name = "a", count = 1 }, new Item { name = "b", count = 2 } };
        string json = JsonUtilityArrays.ToJson(items);
        Assert.Equal("{\"Items\":[{\"name\":\"a\",\"count\":1},{\"name\":\"b\",\"count\":2}]}", json);
        var back = JsonUtilityArrays.FromJson<Item>(json);
        Assert.Equal(new[] { ("a", 1), ("b", 2) }, back.Select(i => (i.name, i.count)));
        // Pretty printing must equal formatting the compact text, so the two paths cannot drift
        // apart.
        Assert.Equal(JsonTool.FormatJson(json), JsonUtilityArrays.ToJson(items, prettyPrint: true));
    }

    /// <summary>
    /// A missing member and an explicit null both give an empty array, so callers can loop over the
    /// result without a null check.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Items\":null}")]
    public void Array_wrapper_without_items_reads_as_empty(string json)
        => Assert.Empty(JsonUtilityArrays.FromJson<int>(json));
}
