namespace Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The user agent a page is told: the browser's own, as an ordinary desktop Chromium of this version and
/// platform says it. Headless Chromium names itself "HeadlessChrome", in the user agent string and in its
/// client hints, and sites that screen out robots refuse it.
/// </summary>
internal sealed class OrdinaryUserAgent
{
    private const string HEADLESS_PRODUCT = "HeadlessChrome";

    private OrdinaryUserAgent(string userAgent, string fullVersion)
    {
        UserAgent = userAgent;
        FullVersion = fullVersion;
    }

    /// <summary>The user agent string without the headless product name.</summary>
    public string UserAgent { get; }

    /// <summary>The browser's version, "156.0.7390.54" or the like; empty when the browser did not say.</summary>
    public string FullVersion { get; }

    /// <param name="userAgent">the browser's own user agent (Browser.getVersion's "userAgent")</param>
    /// <param name="product">the browser's product (Browser.getVersion's "product", "HeadlessChrome/156.0.…")</param>
    public static OrdinaryUserAgent From(string userAgent, string? product)
    {
        ArgumentNullException.ThrowIfNull(userAgent);
        var slash = product?.IndexOf('/') ?? -1;
        var version = slash >= 0 ? product![(slash + 1)..] : "";
        return new OrdinaryUserAgent(userAgent.Replace(HEADLESS_PRODUCT + "/", "Chrome/", StringComparison.Ordinal), version);
    }

    /// <summary>The parameters of Emulation.setUserAgentOverride: the string and client hints to match it.</summary>
    public object OverrideParameters()
    {
        var major = FullVersion.Split('.')[0];
        var brands = new[]
        {
            new { brand = "Chromium", version = major },
            new { brand = "Not=A?Brand", version = "24" },
        };
        var fullVersionList = new[]
        {
            new { brand = "Chromium", version = FullVersion },
            new { brand = "Not=A?Brand", version = "24.0.0.0" },
        };
        return new
        {
            userAgent = UserAgent,
            userAgentMetadata = new
            {
                brands,
                fullVersionList,
                platform = "Linux",
                platformVersion = "",
                architecture = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().StartsWith("Arm", StringComparison.Ordinal) ? "arm" : "x86",
                model = "",
                mobile = false,
                bitness = Environment.Is64BitOperatingSystem ? "64" : "32",
            },
        };
    }
}
