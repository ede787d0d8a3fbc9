/*
 * Checks which of three sources supplies the install referrer: the command line first, then an
 * environment variable, then a file in the client's folder. The client is built on a runtime's
 * dispatcher and asked once, and an event handler collects its answer while a headless host runs
 * three frames. Each case expects exactly one answer, even when no source holds anything.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Platform.Tests.Services;

public sealed class InstallReferrerClientTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A null command line falls through to the next source, but an empty one ends the search with
    /// an empty referrer. An empty environment value does fall through.
    /// </summary>
    [Theory]
    [InlineData("src=cli", "src=env", "src=file", "src=cli")]
    [InlineData(null, "src=env", "src=file", "src=env")]
    [InlineData(null, "", "src=file&player_id=p1\n", "src=file&player_id=p1")]
    [InlineData(null, null, null, "")]
    [InlineData("", "src=env", "src=file", "")]
    [InlineData(null, null, "  \r\n", "")]
    public void The_referrer_comes_from_the_first_source_that_has_one(string? commandLine, string? environment, string? file, string expected)
    {
        if (file != null)
        {
            File.WriteAllText(_dir.File(InstallReferrerClient.FileName), file);
        }
        var runtime = new Runtime();
        var client = new InstallReferrerClient(runtime.Dispatcher, _dir.path, commandLine,
            name => name == InstallReferrerClient.EnvironmentVariable ? environment : null);
        var received = new List<ReferrerInformation>();
        var mainThread = Environment.CurrentManagedThreadId;
        client.OnReferrerInformationCollected += info =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            received.Add(info);
        };

        client.GetInstallReferrerInformation();
        Assert.Empty(received); // delivered later, never inside the call
        var host = new HeadlessHost(runtime);
        host.Run(3);

        Assert.Equal([new ReferrerInformation(expected, "", false)], received);
    }
}
