/*
 * Checks the JSON text that the game's JsonSerializer writes and the records it reads back. Write
 * and Read wrap the serializer so that the cases can compare plain strings, with Write also
 * checking the byte order mark in front. Written output is compared in full, which fixes key
 * order, spacing and escaping. The reading cases cover incomplete, unknown and broken input, where
 * the result is either a record with defaults or null.
 */
using System.Text;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using JsonSerializer = Quietbrook.Game.Persistence.JsonSerializer;

namespace Quietbrook.Game.Tests.Persistence;

public class JsonSerializerTests
{
    private static string Write<T>(T record) where T : class
    {
        using var ms = new MemoryStream();
        new JsonSerializer().Serialize(record, ms, Encoding.UTF8);
        var bytes = ms.ToArray();
        // The three bytes are the UTF-8 byte order mark; they are checked here and cut off, so
        // expected strings start at the brace.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
    }

    /// <summary>
    /// The text goes in without a byte order mark unless the caller puts one in the string.
    /// </summary>
    private static T? Read<T>(string text) where T : class =>
        new JsonSerializer().Deserialize<T>(new MemoryStream(Encoding.UTF8.GetBytes(text)), Encoding.UTF8);

    [Fact]
    public void New_player_record_is_compact_with_keys_in_declared_order() =>
        Assert.Equal(
            "{\"level\":1,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]}," +
            "\"options\":{\"isPlaySound\":true,\"isPlayMusick\":true}}",
            Write(new UserProfileCordova { level = 1, reffererInfo = new ReffererInfo(), options = new OptionsGame() }));

    [Fact]
    public void Nested_records_lists_and_nulls_follow_the_field_layout()
    {
        var json = Write(new UserProfileCordova
        {
            level = 2,
            reffererInfo = new ReffererInfo
            {
                query = "src=a&b=c+d",
                offerInform = { new OfferInformation(1, "create") },
                analyticsParametrs = { new AnalyticsParametr("TotalLevelSeen", 3) },
            },
        });

        Assert.Equal(
            "{\"level\":2,\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":\"src=a&b=c+d\"," +
            "\"offerInform\":[{\"id\":1,\"status\":\"create\"}],\"analyticsParametrs\":[{\"name\":\"TotalLevelSeen\",\"count\":3}]},\"options\":null}",
            json);
    }

    /// <summary>
    /// The inherited field b comes before the derived class's own fields. The static shared and the
    /// property Computed would show up as extra keys if they were taken in.
    /// </summary>
    [Fact]
    public void Properties_and_static_members_are_not_part_of_a_record() =>
        Assert.Equal("{\"b\":2,\"a\":1,\"extra\":3}", Write(new Derived()));

    /// <summary>
    /// A key that is absent leaves what the constructor set: isPlayMusick stays true and the lists
    /// are empty, not null. UserProfileCordova sets no options or reffererInfo of its own, so code
    /// reading a partial profile must expect null there. Unknown keys are skipped even when they
    /// hold nested objects.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_constructor_defaults_and_extra_keys_are_ignored()
    {
        var options = Read<OptionsGame>("{\"isPlaySound\":false,\"volume\":7,\"nested\":{\"x\":[1,2]}}")!;
        var info = Read<ReffererInfo>("{\"src\":\"organic\"}")!;
        var profile = Read<UserProfileCordova>("{\"level\":5}")!;

        Assert.False(options.isPlaySound);
        Assert.True(options.isPlayMusick);
        Assert.Equal("organic", info.src);
        Assert.Null(info.query);
        Assert.Empty(info.offerInform);
        Assert.Empty(info.analyticsParametrs);
        Assert.Equal(5, profile.level);
        Assert.Null(profile.options);
        Assert.Null(profile.reffererInfo);
    }

    [Fact]
    public void Keys_are_matched_whatever_their_letter_case() =>
        Assert.Equal(5, Read<UserProfileCordova>("{\"Level\":5}")!.level);

    /// <summary>
    /// A value of the wrong type, such as "four" for level, loses the whole record instead of
    /// leaving a default level.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"level\":")]
    [InlineData("{\"level\":\"four\"}")]
    [InlineData("null")]
    public void Text_without_a_record_gives_null(string text)
    {
        using var cap = Log.Capture();

        Assert.Null(Read<UserProfileCordova>(text));
        // Broken text must leave exactly one log line; a literal null is valid JSON, so no line is
        // demanded for it.
        Assert.True(text == "null" || cap.Lines.Count == 1);
    }

    /// <summary>
    /// U+FEFF encodes to the same three bytes that Write checks for, so text in the written form
    /// can be read back.
    /// </summary>
    [Fact]
    public void A_plaintext_with_or_without_its_byte_order_mark_reads_the_same() =>
        Assert.Equal(Read<UserProfileCordova>("{\"level\":4}")!.level, Read<UserProfileCordova>("\uFEFF{\"level\":4}")!.level);

    private class Base
    {
        public int b = 2;

        public static int shared = 9;
    }

    private sealed class Derived : Base
    {
        public int a = 1;

        public int extra = 3;

        public int Computed => a + b;
    }
}
