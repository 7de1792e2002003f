/*
 * Checks LogRedaction, which masks secrets before text is logged, from the test of a single name
 * and the mask of a single value up to field lists, URLs and free text. Across these forms a short
 * secret becomes *** and a long one keeps its first four characters before the ***. Names, order
 * and punctuation around a masked value have to come through unchanged.
 */
using Liyuan.Engine.Logging;
using Xunit;

namespace Liyuan.Engine.Tests.Logging;

public sealed class LogRedactionTests
{
    [Theory]
    [InlineData("token", true)]
    [InlineData("login_Token", true)]
    [InlineData("sign3", true)]
    [InlineData("Authorization", true)]
    [InlineData("X-Api_Key", true)]
    [InlineData("password", true)]
    [InlineData("uid", false)]
    [InlineData("appid", false)]
    [InlineData("version", false)]
    public void SensitiveNamesAreRecognised(string name, bool sensitive)
    {
        // Case is ignored, and a sensitive word also counts inside a longer name, as in
        // login_Token or sign3.
        Assert.Equal(sensitive, LogRedaction.IsSensitiveName(name));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("short", "***")]
    [InlineData("0123456789abcde", "***")]
    [InlineData("0123456789abcdef0123456789abcdef", "0123***")]
    public void MaskHidesAllButAShortPrefixOfLongValues(string value, string expected)
    {
        // Fifteen characters are still hidden completely, while 32 keep four. An empty value stays
        // empty.
        Assert.Equal(expected, LogRedaction.Mask(value));
    }

    [Fact]
    public void FieldsMaskOnlySecretValues()
    {
        var text = LogRedaction.Fields(
        [
            new("uid", "7"),
            new("token", "9f86d081884c7d659a2feaa0c55ad015"),
            new("sign1", "c2VjcmV0"),
            new("server_id", "1"),
        ]);

        // The eight characters of sign1 are too few to keep a prefix.
        Assert.Equal("uid=7&token=9f86***&sign1=***&server_id=1", text);
    }

    [Theory]
    [InlineData("https://h/api?uid=7&token=abcdefabcdefabcdef#top", "https://h/api?uid=7&token=abcd***#top")]
    [InlineData("https://h/api?session_id=s1&x=2", "https://h/api?session_id=***&x=2")]
    [InlineData("https://h/api/timezone/Asia/Shanghai", "https://h/api/timezone/Asia/Shanghai")]
    [InlineData("https://h/?flag&x=1", "https://h/?flag&x=1")]
    public void UrlMasksSecretQueryValues(string url, string expected)
    {
        // Masking must stop at the next & or #, and a parameter without = passes through as it is.
        Assert.Equal(expected, LogRedaction.Url(url));
    }

    [Theory]
    [InlineData("{\"uid\":\"7\",\"token\":\"t0k3n-value-long-enough\"}", "{\"uid\":\"7\",\"token\":\"t0k3***\"}")]
    [InlineData("{\"token\" : \"ab\\\"c\"}", "{\"token\" : \"***\"}")]
    [InlineData("login failed token=abc123 for uid=7", "login failed token=*** for uid=7")]
    [InlineData("Authorization: Bearer eyJhbGciOi.x.y", "Authorization: Bearer ***")]
    [InlineData("header Bearer eyJhbGciOiJIUzI1NiJ9", "header Bearer eyJh***")]
    [InlineData("key AAAABBBBCCCCDDDDEEEEFFFFGGGGHHHH1234 seen", "key AAAA*** seen")]
    [InlineData("通信出错 错误码: 500", "通信出错 错误码: 500")]
    public void TextMasksSecretsInFreeText(string text, string expected)
    {
        // The escaped quote in the second row must not end the value early, or the c after it
        // would stay readable. In the "key" row the long run of 36 characters is itself enough to
        // be masked.
        Assert.Equal(expected, LogRedaction.Text(text));
    }
}
