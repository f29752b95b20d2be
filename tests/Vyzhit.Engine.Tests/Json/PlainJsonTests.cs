/*
 * Pins the JSON text that PlainJson writes and how it copes with bad input. The nested classes are
 * records of public fields and properties; the tests write them, read them back, and read broken
 * text, which must give a usable object and not an exception.
 */
namespace Vyzhit.Engine.Tests.Json;

public class PlainJsonTests
{
    public class Consent
    {
        public bool PersonalizationAdsUser_Statement;
        public bool PersonalizationAdsUser_Answer;
    }

    /// <summary>
    /// Fields and properties alternate, so the written order A, B, C, D shows that the two kinds
    /// are not grouped apart.
    /// </summary>
    public class Mixed
    {
        public int A;
        public string B { get; set; } = "b";
        public float C;
        public bool D { get; set; }
    }

    /// <summary>
    /// Z stands before Y so that sorting by name would show up.
    /// </summary>
    public class Props
    {
        public int Z { get; set; } = 1;
        public int Y { get; set; } = 2;
    }

    [Fact]
    public void Writes_compact_in_declaration_order()
    {
        Assert.Equal("{\"PersonalizationAdsUser_Statement\":false,\"PersonalizationAdsUser_Answer\":false}",
            PlainJson.Write(new Consent()));
        Assert.Equal("{\"PersonalizationAdsUser_Statement\":true,\"PersonalizationAdsUser_Answer\":false}",
            PlainJson.Write(new Consent { PersonalizationAdsUser_Statement = true }));
        Assert.Equal("{\"A\":1,\"B\":\"b\",\"C\":0.5,\"D\":true}", PlainJson.Write(new Mixed { A = 1, C = 0.5f, D = true }));
        Assert.Equal("{\"Z\":1,\"Y\":2}", PlainJson.Write(new Props()));
    }

    [Fact]
    public void Reads_back()
    {
        var c = PlainJson.Read<Consent>("{\"PersonalizationAdsUser_Statement\":true,\"PersonalizationAdsUser_Answer\":true}");
        Assert.True(c.PersonalizationAdsUser_Statement);
        Assert.True(c.PersonalizationAdsUser_Answer);
        var m = PlainJson.Read<Mixed>(PlainJson.Write(new Mixed { A = 7, B = "q", C = 0.1f }));
        Assert.Equal(7, m.A);
        Assert.Equal("q", m.B);
        // Compared exactly: 0.1f must survive the trip through text unchanged.
        Assert.Equal(0.1f, m.C);
    }

    /// <summary>
    /// The cases cover missing text, cut-off text, a root that is not an object and a value of the
    /// wrong type. Where the text breaks off after a member set to true, that value must not
    /// survive either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("[true,false]")]
    [InlineData("{\"PersonalizationAdsUser_Statement\":\"yes\"}")]
    [InlineData("{\"PersonalizationAdsUser_Statement\":true,")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    public void Malformed_text_gives_a_fresh_record(string? text)
    {
        var c = PlainJson.Read<Consent>(text);
        Assert.NotNull(c);
        Assert.False(c.PersonalizationAdsUser_Statement);
        Assert.False(c.PersonalizationAdsUser_Answer);
    }

    [Fact]
    public void Missing_members_keep_their_initial_values_and_names_are_case_sensitive()
    {
        var m = PlainJson.Read<Mixed>("{\"a\":5,\"A\":3}");
        Assert.Equal(3, m.A);
        Assert.Equal("b", m.B);
    }
}
