namespace Tarvo.Platform.Pages;

/// <summary>
/// The store's addresses: this game's page, the publisher's other games and the privacy facts.
/// They are settings of the build; the local store page answers all of them.
/// </summary>
public static class LinkAddresses
{
    public const string Store = "https://tarvo.example/";

    public static string GamePage = Store + "games/tarvo";
    public static string DeveloperPage = Store + "developer/tarvo-games";
    public static string PrivacyPolicy = Store + "privacy";
    public static string CarParkingGame = Store + "games/car-parking";
    public static string BusDrivingGame = Store + "games/bus-driving";
    public static string CarRacingGame = Store + "games/car-racing";
    public static string CarStuntGame = Store + "games/car-stunts";
    public static string CityTaxiGame = Store + "games/city-taxi";

    /// <summary>The referrer suffix a link carries, so the store can tell which game sent the player.</summary>
    public const string ReferrerSuffix = "&referrer=utm_source=";

    public static bool IsPrivacy(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.AbsolutePath.TrimEnd('/').EndsWith("/privacy", StringComparison.Ordinal);
}
