namespace Quietbrook.Platform.Services;

/// <summary>The engine's asynchronous advertising-identifier request.</summary>
public interface IAdvertisingIdProvider
{
    /// <summary>Asks for the identifier; the callback gets it, whether tracking is allowed, and an error text. It may come on any thread.</summary>
    void RequestAdvertisingIdentifier(Action<string, bool, string> callback);
}
