namespace Harvester.Game.Services;

/// <summary>
/// The privacy policy and terms of use that ship in the install folder, so the settings panel's links open
/// a page even when the build sets no web address for them.
/// </summary>
public static class BundledPages
{
    /// <summary>The pages' folder inside the install folder.</summary>
    public const string Folder = "legal";

    public const string PrivacyPolicy = "privacy-policy.html";
    public const string TermsOfUse = "terms-of-use.html";

    /// <summary>The file address of a bundled page.</summary>
    public static string Address(string installDirectory, string page) =>
        new Uri(Path.GetFullPath(Path.Combine(installDirectory, Folder, page))).AbsoluteUri;

    /// <summary>The configured address when there is one, else the bundled page's.</summary>
    public static string AddressOr(string configured, string installDirectory, string page) =>
        configured.Length > 0 ? configured : Address(installDirectory, page);
}
