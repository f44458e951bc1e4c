/*
 * Pins the exact text that PlainJson writes for plain classes and reads the same shape back into
 * objects. Event and Param hold public fields rather than properties, and their declaration order
 * is the order expected in the output, so reordering them breaks the string comparisons.
 */
namespace Kesto.Core.Tests;

public class PlainJsonTests
{
    [Fact]
    public void WritesPublicFieldsInDeclarationOrderCompactly()
    {
        var record = new Event { type = "af_update", data = [new Param { type1 = "af_content_id", type2 = "int", value = "1" }] };
        Assert.Equal("""{"type":"af_update","data":[{"type1":"af_content_id","type2":"int","value":"1"}]}""", PlainJson.ToJson(record));
        // A field left unset is still written, as null, and Chinese characters stay literal.
        Assert.Equal("""{"type":"热更","data":null}""", PlainJson.ToJson(new Event { type = "热更" }));
        // Only the double quote gets a backslash.
        Assert.Equal("""{"type":"a+b<c&d'e\"f","data":null}""", PlainJson.ToJson(new Event { type = "a+b<c&d'e\"f" }));
    }

    [Fact]
    public void ReadsItsOwnOutput()
    {
        var back = PlainJson.FromJson<Event>("""{"type":"x","data":[{"type1":"a","type2":"b","value":"c"}]}""")!;
        Assert.Equal("x", back.type);
        Assert.Equal("c", back.data![0].value);
    }

    public sealed class Event
    {
        public string? type;
        public Param[]? data;
    }

    public sealed class Param
    {
        public string? type1;
        public string? type2;
        public string? value;
    }
}
