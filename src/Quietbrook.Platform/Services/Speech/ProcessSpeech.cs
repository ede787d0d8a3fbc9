using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services.Speech;

/// <summary>
/// Speech through a program (<see cref="SpeechCommand"/>), one process per utterance, started on
/// a worker thread of its own and never through a shell. Cancelling an utterance ends its process
/// (and, for a speech service that queues on its own, runs the command's cancel arguments).
/// </summary>
public sealed class ProcessSpeech : ISpeech
{
    /// <summary>The most of a failing command's error output that reaches the log.</summary>
    public const int MaxErrorChars = 200;

    private readonly SpeechCommand _command;
    private readonly object _gate = new();
    private readonly List<Utterance> _waiting = new();
    private readonly Thread _worker;
    private Utterance? _current;
    private Process? _process;
    private bool _currentCancelled;
    private bool _disposed;
    private bool _failureLogged;
    private int _numbers;

    public ProcessSpeech(SpeechCommand command)
    {
        _command = command;
        _worker = new Thread(Work) { IsBackground = true, Name = "Speech" };
        _worker.Start();
    }

    public string Description => _command.Name;

    public event Action<Utterance, SpeechOutcome>? Ended;

    /// <summary>True while an utterance is being said or waits.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _current != null || _waiting.Count > 0;
            }
        }
    }

    /// <summary>Waits until nothing is being said or waits, at most <paramref name="limit"/>; true when idle.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_current != null || _waiting.Count > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public int Speak(Utterance utterance)
    {
        var dropped = new List<Utterance>();
        Process? stop = null;
        lock (_gate)
        {
            if (_disposed)
            {
                return 0;
            }
            utterance.Number = ++_numbers;
            Supersede(utterance, dropped, ref stop);
            _waiting.Add(utterance);
            Monitor.PulseAll(_gate);
        }
        Finish(dropped, stop);
        return utterance.Number;
    }

    public void CancelAll() => Cancel(["*"]);

    public void Cancel(IReadOnlyList<string> kinds)
    {
        var dropped = new List<Utterance>();
        Process? stop = null;
        lock (_gate)
        {
            Supersede(new Utterance("", SpeechVoice.Narrator, "", kinds), dropped, ref stop);
        }
        Finish(dropped, stop);
    }

    // Under the gate: drops the waiting utterances that one supersedes and marks the current one.
    private void Supersede(Utterance newer, List<Utterance> dropped, ref Process? stop)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (newer.Cancels(_waiting[i]))
            {
                dropped.Insert(0, _waiting[i]);
                _waiting.RemoveAt(i);
            }
        }
        if (_current != null && !_currentCancelled && newer.Cancels(_current))
        {
            _currentCancelled = true;
            stop = _process;
        }
    }

    private void Finish(List<Utterance> dropped, Process? stop, bool wait = false)
    {
        if (stop != null)
        {
            if (wait)
            {
                Kill(stop);
            }
            else
            {
                // Ending a process tree reads the process table: not on the caller's frame.
                ThreadPool.UnsafeQueueUserWorkItem(static p => Kill(p), stop, preferLocal: false);
            }
        }
        foreach (var d in dropped)
        {
            Ended?.Invoke(d, SpeechOutcome.Cancelled);
        }
    }

    private void Work()
    {
        while (true)
        {
            Utterance u;
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_disposed)
                {
                    Monitor.Wait(_gate);
                }
                if (_disposed)
                {
                    return;
                }
                u = _waiting[0];
                _waiting.RemoveAt(0);
                _current = u;
                _currentCancelled = false;
                _process = null;
            }
            var outcome = Say(u);
            lock (_gate)
            {
                _current = null;
                _process = null;
                Monitor.PulseAll(_gate);
            }
            Ended?.Invoke(u, outcome);
        }
    }

    private SpeechOutcome Say(Utterance u)
    {
        var start = new ProcessStartInfo(_command.Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = _command.TextOnStandardInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = _command.TextOnStandardInput ? new UTF8Encoding(false) : null,
        };
        foreach (var a in _command.ArgumentsFor(u))
        {
            start.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            LogFailure($"speech: {_command.Name} could not be started ({Bounded(e.Message)}); nothing is said.");
            return SpeechOutcome.Failed;
        }
        using (p)
        {
            var errors = new StringBuilder();
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    if (e.Data != null && errors.Length < MaxErrorChars)
                    {
                        errors.Append(e.Data).Append(' ');
                    }
                }
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            bool cancelled;
            lock (_gate)
            {
                _process = p;
                cancelled = _currentCancelled;
            }
            if (cancelled)
            {
                Kill(p);
            }
            else if (_command.TextOnStandardInput)
            {
                try
                {
                    p.StandardInput.Write(u.Text);
                    p.StandardInput.Close();
                }
                catch (IOException)
                {
                    // It ended before it read the words: its exit code tells the rest.
                }
            }
            p.WaitForExit();
            lock (_gate)
            {
                cancelled = _currentCancelled;
            }
            if (cancelled)
            {
                if (_command.CancelArguments != null)
                {
                    Run(_command.CancelArguments);
                }
                return SpeechOutcome.Cancelled;
            }
            if (p.ExitCode == 0)
            {
                return SpeechOutcome.Spoken;
            }
            string said;
            lock (errors)
            {
                said = errors.ToString().Trim();
            }
            LogFailure($"speech: {_command.Name} ended with exit code {p.ExitCode}" + (said.Length > 0 ? $" ({Bounded(said)})" : "") + ".");
            return SpeechOutcome.Failed;
        }
    }

    private void LogFailure(string line)
    {
        // Once: a missing voice would otherwise fill the log line by line.
        if (!_failureLogged)
        {
            _failureLogged = true;
            Log.Warning(line);
        }
    }

    // Runs the program with fixed arguments, waiting at most a second.
    private void Run(IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(_command.Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(start);
            if (p != null && !p.WaitForExit(1000))
            {
                Kill(p);
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            // The speech was already stopped with its process; the service's queue may say the rest.
        }
    }

    private static void Kill(Process p)
    {
        try
        {
            // The whole tree: a wrapper's child keeps the output open, and the wait for it with it.
            p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It had already ended.
        }
    }

    /// <summary>Outside words for a log line: control characters escaped, at most <see cref="MaxErrorChars"/> characters.</summary>
    public static string Bounded(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, MaxErrorChars) + 8);
        foreach (var c in s)
        {
            if (b.Length >= MaxErrorChars)
            {
                b.Append('…');
                break;
            }
            if (char.IsControl(c))
            {
                b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(c);
            }
        }
        return b.ToString();
    }

    public void Dispose()
    {
        var dropped = new List<Utterance>();
        Process? stop = null;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            Supersede(new Utterance("", SpeechVoice.Narrator, "", ["*"]), dropped, ref stop);
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        Finish(dropped, stop, wait: true);
        _worker.Join(TimeSpan.FromSeconds(2));
    }
}
