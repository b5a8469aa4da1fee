/*
 * Pins the exact JSON text that the reward-point packets write and the answers they accept.
 * Request tests fill a packet, call ToJson and compare the whole string, so key order, spacing and
 * default values count as part of the contract. Answer tests pass text to a static FromJson, which
 * returns a filled object, or null when the text cannot be used. The last theory maps result codes
 * to their log lines. Tests share no state and can run in any order.
 */
using System.Text;
using Vanebow.Rewardpoints;

namespace Vanebow.Tests.Rewardpoints;

public class PacketJsonTest
{
    [Fact]
    public void Envelope_is_compact_with_id_then_data()
    {
        // The comparison covers the whole string, so a space after a colon, a swapped key or an
        // escaped slash would fail here.
        var p = new PacketReq { id = 575991, data = "ab@c/d==" };
        Assert.Equal("{\"id\":575991,\"data\":\"ab@c/d==\"}", p.ToJson());
    }

    [Fact]
    public void Lookup_body_has_inherited_keys_first()
    {
        // The two inherited fields are left unset on purpose: they must still be written, as 0 and
        // an empty string, ahead of the packet's own keys.
        var p = new GameGetDAccountReq { cSN = 136600, gSN = 575991, gameAccountType = 0, gameAccountTypeID = "0f8fad5b-d9cb-469f-a165-70867728950e" };
        Assert.Equal(
            "{\"id\":0,\"data\":\"\",\"cSN\":136600,\"gSN\":575991,\"gameAccountType\":0,\"gameAccountTypeID\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"}",
            p.ToJson());
    }

    [Fact]
    public void Earning_body_ends_with_cw_and_a_zero_account()
    {
        // The serial is the largest 64-bit signed value, so a detour through a double would round
        // its last digits and fail. The account serial is not set here, yet it must appear last as
        // 0.
        var p = new GameCWUPDReq { cSN = 9223372036854775807, gSN = -1, gameAccountType = 255, gameAccountTypeID = "id", cw = 3 };
        Assert.Equal(
            "{\"id\":0,\"data\":\"\",\"cSN\":9223372036854775807,\"gSN\":-1,\"gameAccountType\":255,\"gameAccountTypeID\":\"id\",\"cw\":3,\"dAccountSN\":0}",
            p.ToJson());
    }

    [Fact]
    public void Daily_login_is_the_four_keys_in_order_in_utf8()
    {
        var p = new DailyLoginReq { cSN = 1, gSN = 2, gameAccountTypeID = "기기" };
        string json = p.ToJson();
        Assert.Equal("{\"cSN\":1,\"gSN\":2,\"gameAccountType\":0,\"gameAccountTypeID\":\"기기\"}", json);
        Assert.Equal(Encoding.UTF8.GetBytes(json), new UTF8Encoding(false).GetBytes(json));
    }

    [Fact]
    public void Daily_login_log_form_masks_the_serials()
    {
        // Two distinctive serials make the substring checks meaningful; the account type id has to
        // stay readable in the log form.
        var p = new DailyLoginReq { cSN = 136600, gSN = 575991, gameAccountTypeID = "id" };
        string log = p.ToLogJson();
        Assert.DoesNotContain("136600", log);
        Assert.DoesNotContain("575991", log);
        Assert.Contains("\"gameAccountTypeID\":\"id\"", log);
    }

    [Fact]
    public void Strings_get_json_escapes_and_an_unset_string_is_empty()
    {
        // In memory the id is a, quote, b, backslash, c, newline, so three different escapes are
        // exercised at once.
        var p = new GameGetDAccountReq { gameAccountTypeID = "a\"b\\c\n" };
        // The null-forgiving mark lets the test force a null into a non-nullable field; it has to
        // be written as an empty string, not as null.
        p.data = null!;
        Assert.Equal("{\"id\":0,\"data\":\"\",\"cSN\":0,\"gSN\":0,\"gameAccountType\":0,\"gameAccountTypeID\":\"a\\\"b\\\\c\\n\"}", p.ToJson());
    }

    [Theory]
    [InlineData("{\"result\":1,\"data\":\"abc\"}", 1, "abc")]
    [InlineData("{\"data\":\"abc\",\"result\":10200}", 10200, "abc")]
    [InlineData("{\"result\":10200}", 10200, "")]
    [InlineData("{\"result\":1,\"data\":null,\"more\":[1,2]}", 1, "")]
    public void Envelope_reads_by_name(string text, int result, string data)
    {
        // The cases swap the key order, omit data, set it to null and add an unknown array; absent
        // and null data both read as an empty string.
        PacketRes? r = PacketRes.FromJson(text);
        Assert.NotNull(r);
        Assert.Equal(result, r.result);
        Assert.Equal(data, r.data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>")]
    [InlineData("[1]")]
    [InlineData("{\"data\":\"abc\"}")]
    [InlineData("{\"result\":\"1\"}")]
    [InlineData("{\"result\":1.5}")]
    [InlineData("{\"result\":99999999999}")]
    [InlineData("{\"result\":1,\"data\":5}")]
    public void Envelope_without_a_usable_result_is_refused(string text)
    {
        // Refusal means a null return, not an exception. For example 99999999999 is above the int
        // limit of 2147483647, and a valid result of 1 does not rescue a numeric data value.
        Assert.Null(PacketRes.FromJson(text));
    }

    [Theory]
    [InlineData("{\"auk\":\"K\",\"dAccountSN\":42}")]
    [InlineData("{\"dAccountSN\":42,\"auk\":\"K\",\"x\":1}")]
    [InlineData("{\"more\":{\"a\":[1,{\"b\":null}]},\"dAccountSN\":42,\"note\":\"n\",\"auk\":\"K\"}")]
    public void Lookup_answer_reads_its_keys_by_name_and_ignores_others(string text)
    {
        // The third case hides a nested object and array before the wanted keys, so the reader has
        // to skip a whole unknown value and carry on behind it.
        GameGetDAccountRes? r = GameGetDAccountRes.FromJson(text);
        Assert.NotNull(r);
        Assert.Equal(42, r.dAccountSN);
        Assert.Equal("K", r.auk);
    }

    [Theory]
    [InlineData("{\"dAccountSN\":42}")]
    [InlineData("{\"dAccountSN\":42,\"auk\":null}")]
    [InlineData("{\"auk\":\"K\"}")]
    [InlineData("{\"auk\":\"K\",\"dAccountSN\":null}")]
    [InlineData("{\"dAccountSN\":\"42\",\"auk\":\"K\"}")]
    [InlineData("{\"dAccountSN\":42,\"auk\":7}")]
    [InlineData("{\"dAccountSN\":42,\"dAccountSN\":43}")]
    [InlineData("not json")]
    public void Lookup_answer_without_its_account_or_key_or_with_wrong_kinds_is_refused(string text)
    {
        // Either missing key would overwrite what the client keeps with an empty value.
        Assert.Null(GameGetDAccountRes.FromJson(text));
    }

    [Theory]
    [InlineData("{\"cw\":2,\"overUserCW\":98,\"overGameCW\":1000,\"auk\":\"N\"}", 2, 98, 1000)]
    [InlineData("{\"auk\":\"N\",\"overGameCW\":1000,\"x\":0,\"cw\":2,\"overUserCW\":98,\"y\":[true]}", 2, 98, 1000)]
    [InlineData("{\"cw\":2,\"auk\":\"N\"}", 2, 0, 0)]
    [InlineData("{\"overUserCW\":98,\"auk\":\"N\"}", 0, 98, 0)]
    [InlineData("{\"auk\":\"N\"}", 0, 0, 0)]
    public void Earning_answer_reads_missing_counts_as_zero_and_ignores_unknown_keys(string text, int cw, int overUser, int overGame)
    {
        // Only the next key is required. With nothing but auk present, the three counts all come
        // back as 0.
        GameCWUPDRes? r = GameCWUPDRes.FromJson(text);
        Assert.NotNull(r);
        Assert.Equal((cw, overUser, overGame, "N"), (r.cw, r.overUserCW, r.overGameCW, r.auk));
    }

    [Theory]
    [InlineData("{\"cw\":2,\"overUserCW\":98,\"overGameCW\":1000}")]
    [InlineData("{\"cw\":2,\"overUserCW\":98,\"overGameCW\":1000,\"auk\":null}")]
    [InlineData("{\"cw\":true,\"overUserCW\":98,\"overGameCW\":1000,\"auk\":\"N\"}")]
    [InlineData("{\"cw\":2.5,\"auk\":\"N\"}")]
    [InlineData("[\"auk\"]")]
    public void Earning_answer_without_its_next_key_or_with_wrong_kinds_is_refused(string text)
    {
        // A count may be missing but not malformed: true or 2.5 refuses the whole answer instead
        // of reading as 0.
        Assert.Null(GameCWUPDRes.FromJson(text));
    }

    [Theory]
    [InlineData(1001, "---resError--- : 올바르지 못한 Request Parameter 입니다.")]
    [InlineData(1003, "---resError--- : 제재된 유저입니다.")]
    [InlineData(1004, "---resError--- : 다른 CW 획득 처리 중입니다. 다시 시도해 주세요.")]
    [InlineData(10001, "---resError--- : 서버 시스템 오류 입니다.")]
    [InlineData(10200, "---resError--- : 계정 연동이 필요합니다.")]
    [InlineData(10201, "---resError--- : 게임의 하루 획득 가능한 CW가 초과되었습니다.")]
    [InlineData(10202, "---resError--- : 유저의 하루 획득 가능한 CW가 초과되었습니다.")]
    [InlineData(10203, "---resError--- : 코인웰 연동 서비스가 멈춘 상태입니다.")]
    [InlineData(1, null)]
    [InlineData(0, null)]
    [InlineData(1002, null)]
    public void Result_codes_have_their_log_lines(int code, string? line)
    {
        // Codes without a line give null. 1002 lies between two mapped codes and still gives null,
        // so the match is by exact value and not by range.
        Assert.Equal(line, ResultCodes.LogLine(code));
    }
}
