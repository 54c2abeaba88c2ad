using Engine;

namespace Engine.Tests.Platform;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "de", "DE")]
    [InlineData("pt-br", "pt", "BR")]
    [InlineData("sr_RS@latin", "sr", "RS")]
    [InlineData("es_419.UTF-8", "es", "419")]
    [InlineData("fr", "fr", "")]
    [InlineData("C", "", "")]
    [InlineData("C.UTF-8", "", "")]
    [InlineData("", "", "")]
    [InlineData(null, "", "")]
    public void A_locale_gives_its_language_and_country(string? locale, string language, string country)
    {
        Assert.Equal(language, DeviceLanguage.CodeFromLocale(locale));
        Assert.Equal(country, DeviceLanguage.CountryFromLocale(locale));
    }
}
