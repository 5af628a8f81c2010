/*
 * Checks how PromotionContent.TryRead turns the bytes of a promotion text into an identifier, a
 * title and a text, separated by underscores. One table holds bodies that must be read exactly as
 * written, the other bodies that must be refused. TryRead returns null on success and a reason on
 * refusal, so the theories test the return value first and the out tuple after it. The last test
 * fixes the title limit at its boundary.
 */
using System.Text;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Tests.Online;

public class PromotionContentTests
{
    /// <summary>
    /// Passed as the running game's identifier. A body that names it is refused as "itself", and
    /// the comparison minds case: "io.Rollbeat.game" counts as another game.
    /// </summary>
    private const string Own = "io.rollbeat.game";

    /// <summary>
    /// The text may be empty, while a blank title is refused in the other table. Fields after the
    /// third are dropped, not joined to the text.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Usable => new()
    {
        // what, body, identifier, title, text
        { "three fields", "a.b.c_Hop On_Play it now", "a.b.c", "Hop On", "Play it now" },
        { "four underscores: the rest is ignored", "a.b.c_Hop On_Play it now_extra_more", "a.b.c", "Hop On", "Play it now" },
        { "a trailing line break stays", "a.b.c_Hop On_Play it now\n", "a.b.c", "Hop On", "Play it now\n" },
        { "a trailing CR LF stays", "a.b.c_Hop On_Play it now\r\n", "a.b.c", "Hop On", "Play it now\r\n" },
        { "nothing is trimmed", "a.b.c_ Hop On _ Play ", "a.b.c", " Hop On ", " Play " },
        { "the own identifier in another case is another game", "io.Rollbeat.game_Hop On_Play", "io.Rollbeat.game", "Hop On", "Play" },
        { "a byte-order mark is not text", "\uFEFFa.b.c_Hop On_Play it now", "a.b.c", "Hop On", "Play it now" },
        { "letters of any script", "a.b.c_Été_Играй сейчас ☆", "a.b.c", "Été", "Играй сейчас ☆" },
        { "an empty text", "a.b.c_Hop On_", "a.b.c", "Hop On", string.Empty },
    };

    [Theory]
    [MemberData(nameof(Usable))]
    public void AUsableTextGivesItsThreeFieldsAsWritten(string what, string body, string package, string name, string content)
    {
        var refused = PromotionContent.TryRead(Encoding.UTF8.GetBytes(body), Own, out var fields);
        Assert.True(refused == null, $"{what}: {refused}");
        Assert.Equal((package, name, content), fields);
    }

    /// <summary>
    /// Rows hold bytes because broken UTF-8 cannot be written as a string: 0xC3 opens a two-byte
    /// sequence that 0x28 cannot finish. The last column is a fragment of the expected reason, so a
    /// body refused by the wrong rule fails. The size cap row also has too long a text, yet must
    /// report the cap, so size is judged before length.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "this game's own identifier", Utf8("io.rollbeat.game_Hop On_Play"), "itself" },
        { "a space before the identifier: not trimmed into one", Utf8(" a.b.c_Hop_Play"), "not a package identifier" },
        { "two fields", Utf8("a.b.c_Hop On"), "field" },
        { "no underscore", Utf8("a web page, not a promotion"), "field" },
        { "empty", [], "field" },
        { "an identifier with a scheme", Utf8("https://evil.example/x_Hop_Play"), "not a package identifier" },
        { "an identifier with a query", Utf8("a.b.c&referrer=x_Hop_Play"), "not a package identifier" },
        { "an identifier of one part", Utf8("quorl_Hop_Play"), "not a package identifier" },
        { "an identifier with a line break", Utf8("a.b.c\n_Hop_Play"), "not a package identifier" },
        { "not UTF-8", [.. Utf8("a.b.c_Hop "), 0xC3, 0x28, .. Utf8("_Play")], "UTF-8" },
        { "Latin-1 bytes", Encoding.Latin1.GetBytes("a.b.c_Caf\u00e9_Play"), "UTF-8" },
        { "a NUL in the title", Utf8("a.b.c_Hop\0On_Play"), "U+0000" },
        { "an escape in the text", Utf8("a.b.c_Hop On_Play \u001b[31m now"), "U+001B" },
        { "a tab", Utf8("a.b.c_Hop\tOn_Play"), "U+0009" },
        { "a C1 control", Utf8("a.b.c_Hop On_Play\u0085"), "U+0085" },
        { "a right-to-left mark", Utf8("a.b.c_Hop On_Play \u200F now"), "U+200F" },
        { "a right-to-left override", Utf8("a.b.c_\u202EnO poH_Play"), "U+202E" },
        { "a directional isolate", Utf8("a.b.c_Hop On_\u2067Play\u2069"), "U+2067" },
        { "a zero-width space", Utf8("a.b.c_Hop\u200BOn_Play"), "U+200B" },
        { "a line separator", Utf8("a.b.c_Hop On_Play\u2028now"), "U+2028" },
        { "a private-use character", Utf8("a.b.c_Hop On_Play \uE000"), "U+E000" },
        { "a carriage return alone", Utf8("a.b.c_Hop On_Play\rnow"), "carriage return" },
        { "a blank title", Utf8("a.b.c_   _Play"), "blank" },
        { "a title over two lines", Utf8("a.b.c_Hop\nOn_Play"), "line" },
        { "a very long title", Utf8("a.b.c_" + new string('W', 25) + "_Play"), "title longer" },
        { "a very long text", Utf8("a.b.c_Hop On_" + new string('w', 91)), "text longer" },
        { "a text of four lines", Utf8("a.b.c_Hop On_one\ntwo\nthree\nfour"), "lines" },
        { "over the size cap", Utf8("a.b.c_Hop On_" + new string('w', PromotionContent.MaxBytes)), "cap" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ATextThatCannotBeShownOrLinkedSafelyIsRefusedWithItsReason(string what, byte[] body, string reason)
    {
        var refused = PromotionContent.TryRead(body, Own, out var fields);
        Assert.True(refused != null, what);
        Assert.Contains(reason, refused, StringComparison.Ordinal);
        // A refusal hands back three empty strings, never null or the fields read so far.
        Assert.Equal((string.Empty, string.Empty, string.Empty), fields);
    }

    [Fact]
    public void TheLimitsCountCharactersAsAReaderDoes()
    {
        // 24 letters with combining accents and 24 emoji are 24 characters each, however many UTF-16 units.
        var accented = string.Concat(Enumerable.Repeat("e\u0301", PromotionContent.MaxTitleLength));
        // This emoji is a surrogate pair, so 24 of them make 48 UTF-16 units, as do the 24
        // accented letters. A limit on string.Length would refuse both.
        var emoji = string.Concat(Enumerable.Repeat("\U0001F3B5", PromotionContent.MaxTitleLength));
        Assert.Null(PromotionContent.TryRead(Utf8($"a.b.c_{accented}_x"), Own, out _));
        Assert.Null(PromotionContent.TryRead(Utf8($"a.b.c_{emoji}_x"), Own, out _));
        // One emoji more makes 25 characters, so MaxTitleLength itself is still allowed and the
        // next one is not.
        Assert.NotNull(PromotionContent.TryRead(Utf8($"a.b.c_{emoji}\U0001F3B5_x"), Own, out _));
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
