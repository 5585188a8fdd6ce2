/*
 * Checks that --language finds a shipped code in any case and returns its shipped spelling, so
 * ZH-HANS gives zh-Hans, while another code throws a FormatException that lists the choices.
 */
namespace Tilepark.Desktop.Tests;

public sealed class LanguageOptionTests
{
    [Theory]
    [InlineData("en", "en")]
    [InlineData("zh-hans", "zh-Hans")]
    [InlineData("ZH-HANS", "zh-Hans")]
    public void The_language_option_takes_a_shipped_code_in_any_case(string given, string code) =>
        Assert.Equal(code, Options.Parse(new[] { "--language", given }).language);

    [Fact]
    public void An_unknown_language_is_refused_with_the_list_of_languages()
    {
        var ex = Assert.Throws<FormatException>(() => Options.Parse(new[] { "--language", "fr" }));
        Assert.Contains("en, zh-Hans", ex.Message);
    }
}
