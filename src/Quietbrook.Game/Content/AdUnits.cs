using System.Text.Json;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Content;

/// <summary>
/// The advertisement unit identifiers, read from config/adunits. Each format controller reads its own
/// member every time it starts a load; an absent member stays null.
/// </summary>
public sealed record AdUnits
{
    /// <summary>The advertising application identifier; carried only.</summary>
    public string? AppId;

    /// <summary>The rewarded-video unit.</summary>
    public string? AdUnitReward;

    /// <summary>The app-open unit.</summary>
    public string? AdUnitAppOpen;

    /// <summary>The banner unit.</summary>
    public string? AdUnitBanner;

    /// <summary>The interstitial unit.</summary>
    public string? AdUnitInter;

    /// <summary>The native-advertisement unit.</summary>
    public string? AdUnitNative;

    /// <summary>The path, under an application data folder, that <see cref="Save"/> writes.</summary>
    public const string SavePath = "resources/config/adunits.json";

    /// <summary>Copies the identifiers of an authoring asset; does nothing without one.</summary>
    public void setConfig(AdUnitAsset? asset)
    {
        if (asset == null)
        {
            return;
        }
        AppId = asset.appID;
        AdUnitReward = asset.rewardID;
        AdUnitAppOpen = asset.openAppID;
        AdUnitBanner = asset.bannerID;
        AdUnitInter = asset.interID;
        AdUnitNative = asset.nativeID;
    }

    /// <summary>
    /// Writes the record as indented JSON to <paramref name="dataPath"/>/resources/config/adunits.json,
    /// whole or not at all. A failure is logged, never thrown: this is an authoring step.
    /// </summary>
    public void Save(string dataPath)
    {
        try
        {
            var path = Path.Combine(dataPath, SavePath);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, ContentJson.IndentedAdUnits));
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Reads the record from JSON text; null when the text is the JSON null.</summary>
    public static AdUnits? parse(string text) => JsonSerializer.Deserialize(text, ContentJson.AdUnits);
}
