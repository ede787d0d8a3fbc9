namespace Quietbrook.Platform.Services;

/// <summary>What the game asks of an install-referrer client: one fetch, answered by one event on the main thread.</summary>
public interface IInstallReferrerClient
{
    /// <summary>Raised on the main thread when a fetch has finished, successfully or not.</summary>
    event Action<ReferrerInformation>? OnReferrerInformationCollected;

    /// <summary>Starts a fetch.</summary>
    void GetInstallReferrerInformation();
}
