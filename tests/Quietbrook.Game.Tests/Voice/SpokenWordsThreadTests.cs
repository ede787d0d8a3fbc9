/*
 * Checks that SpokenWords.Of returns the right words when two threads call it at once. Each panel
 * gets a Runtime of its own, and the test thread reads the expected words first. Two threads then
 * read one panel each, over and over, and put mismatches and InvalidOperationExceptions in a
 * shared bag, which is checked once both have ended.
 */
using Quietbrook.Game.Voice;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Voice;

/// <summary>Two games on two threads (the test runner runs classes side by side) read their own words.</summary>
public sealed class SpokenWordsThreadTests
{
    private static SceneObject Panel(string word)
    {
        var runtime = new Runtime();
        UiSystem.Install(runtime);
        var root = new SceneObject("Panel", runtime.Scenes.Persistent, rect: true);
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Line", root.Transform);
            o.AddComponent<Text>().Value = $"{word} {i}.";
        }
        runtime.Frame(1f / 60f);
        return root;
    }

    [Fact]
    public void Each_thread_reads_only_its_own_windows_words()
    {
        var panels = new[] { Panel("Left"), Panel("Right") };
        var expected = panels.Select(p => SpokenWords.Of(p)).ToArray();
        using var start = new Barrier(2);
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() =>
        {
            // Holds each thread until the other is ready, so that the two loops overlap instead of
            // running one after the other.
            start.SignalAndWait();
            for (var n = 0; n < 3000 && faults.IsEmpty; n++)
            {
                try
                {
                    var said = SpokenWords.Of(panels[k]);
                    if (said != expected[k])
                    {
                        faults.Add($"thread {k} heard: {said}");
                    }
                }
                catch (InvalidOperationException e)
                {
                    // An exception that left the thread's delegate would end the whole test
                    // process, so it is recorded as a fault instead.
                    faults.Add($"thread {k}: {e.Message}");
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(faults);
        // Two empty strings would compare equal on every read, so this proves that the words were
        // read down to the last of the 40 lines.
        Assert.Contains("Left 39", expected[0], StringComparison.Ordinal);
    }
}
