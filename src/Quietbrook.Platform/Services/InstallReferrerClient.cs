using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services;

/// <summary>
/// The desktop's install-referrer client. The referrer string comes from the command line
/// (--referrer QUERY), else the environment variable <see cref="EnvironmentVariable"/>, else the
/// file <see cref="FileName"/> in the data directory; none of them means an organic install: an
/// empty referrer and no error. The result is always delivered on the main thread, in a later frame,
/// as a store's client would deliver it.
/// </summary>
public sealed class InstallReferrerClient : IInstallReferrerClient
{
    /// <summary>The environment variable read when the command line gives no referrer.</summary>
    public const string EnvironmentVariable = "QUIETBROOK_REFERRER";

    /// <summary>The file in the data directory read when neither the command line nor the environment gives one.</summary>
    public const string FileName = "install_referrer.txt";

    private readonly MainThreadDispatcher _dispatcher;
    private readonly string _dataDirectory;
    private readonly string? _commandLineReferrer;
    private readonly Func<string, string?> _environment;

    /// <param name="dispatcher">Where the result is delivered.</param>
    /// <param name="dataDirectory">The folder that may hold <see cref="FileName"/>.</param>
    /// <param name="commandLineReferrer">The --referrer value, or null when the option was not given; an empty value forces an organic install.</param>
    /// <param name="environment">Reads an environment variable (tests fix it).</param>
    public InstallReferrerClient(MainThreadDispatcher dispatcher, string dataDirectory, string? commandLineReferrer = null,
        Func<string, string?>? environment = null)
    {
        _dispatcher = dispatcher;
        _dataDirectory = dataDirectory;
        _commandLineReferrer = commandLineReferrer;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Raised on the main thread when a fetch has finished, successfully or not.</summary>
    public event Action<ReferrerInformation>? OnReferrerInformationCollected;

    /// <summary>Starts a fetch; its result arrives through <see cref="OnReferrerInformationCollected"/> during the next frame.</summary>
    public void GetInstallReferrerInformation()
    {
        var info = Collect();
        _dispatcher.Post(() => OnReferrerInformationCollected?.Invoke(info));
    }

    /// <summary>Reads the referrer now, from the first source that has one.</summary>
    internal ReferrerInformation Collect()
    {
        if (_commandLineReferrer != null)
        {
            return new ReferrerInformation(_commandLineReferrer, "", false);
        }
        var fromEnvironment = _environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return new ReferrerInformation(fromEnvironment, "", false);
        }
        var file = Path.Combine(_dataDirectory, FileName);
        try
        {
            // A referrer holds no meaningful outer white space; an editor's final newline is dropped.
            return File.Exists(file)
                ? new ReferrerInformation(Storage.RegularFile.ReadAllText(file).Trim(), "", false)
                : new ReferrerInformation("", "", false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReferrerInformation("", $"{file} could not be read: {e.Message}", true);
        }
    }
}
