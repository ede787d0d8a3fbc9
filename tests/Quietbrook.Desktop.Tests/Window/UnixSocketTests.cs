/*
 * Asks UnixSocket.CanConnect about sockets in each state a display's address can be in: listening,
 * bound only, missing, abstract, or with a name too long. Listen opens real sockets and keeps them
 * in _listeners until Dispose, which closes them before the folder goes.
 */
using System.Net.Sockets;
using Quietbrook.Desktop.Window;

namespace Quietbrook.Desktop.Tests.Window;

public sealed class UnixSocketTests : IDisposable
{
    /// <summary>
    /// Handed to each LinuxFact as its reason.
    /// </summary>
    private const string Why = "the C library's socket calls are asked straight on Linux only.";
    private readonly TestFolder _dir = new();
    private readonly List<Socket> _listeners = [];

    public void Dispose()
    {
        foreach (var l in _listeners)
        {
            l.Dispose();
        }
        _dir.Dispose();
    }

    private Socket Listen(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        s.Listen(1);
        _listeners.Add(s);
        return s;
    }

    [LinuxFact(Why)]
    public void A_listening_socket_in_the_file_system_answers_and_a_missing_or_plain_file_does_not()
    {
        var listening = Path.Combine(_dir, "X7");
        Listen(listening);
        var plain = Path.Combine(_dir, "X8");
        File.WriteAllText(plain, "not a socket");

        Assert.True(UnixSocket.CanConnect(listening));
        Assert.False(UnixSocket.CanConnect(plain));
        Assert.False(UnixSocket.CanConnect(Path.Combine(_dir, "X9")));
    }

    [LinuxFact(Why)]
    public void A_socket_that_is_bound_but_not_listened_on_does_not_answer()
    {
        // As a display server that died leaves its socket behind: the file is there, nobody takes calls.
        var path = Path.Combine(_dir, "X7");
        using var bound = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Bind alone creates the file; without Listen the system refuses connections.
        bound.Bind(new UnixDomainSocketEndPoint(path));

        Assert.True(File.Exists(path));
        Assert.False(UnixSocket.CanConnect(path));
    }

    [LinuxFact(Why)]
    public void An_abstract_name_answers_only_where_something_listens()
    {
        // A leading NUL puts the name in Linux's abstract namespace, where no file is made. The
        // folder's path only keeps the name unique.
        var name = "\0" + Path.Combine(_dir, "abstract-X7");
        Listen(name);

        Assert.True(UnixSocket.CanConnect(name));
        // The same name as a file, and the abstract name one byte shorter, are other sockets.
        Assert.False(UnixSocket.CanConnect(name[1..]));
        // Abstract names are compared over their full length, so a cut name must not match.
        Assert.False(UnixSocket.CanConnect(name[..^1]));
    }

    [LinuxFact(Why)]
    public void A_name_no_socket_address_can_hold_does_not_answer()
    {
        // 107 bytes and its NUL fill the address; one more cannot be asked for, even where it listens.
        var longest = Path.Combine(_dir, "X");
        // Pads the path to exactly 107 characters: a 40-character start gets 67 more. The folder's
        // path has to be short enough to leave room.
        longest += new string('a', 107 - longest.Length);
        Listen(longest);

        Assert.True(UnixSocket.CanConnect(longest));
        // A socket does listen at the first 107 bytes, so a name silently cut to fit would connect
        // and fail the test.
        Assert.False(UnixSocket.CanConnect(longest + "a"));
        Assert.False(UnixSocket.CanConnect(longest + new string('a', 100)));
        Assert.False(UnixSocket.CanConnect(""));
    }
}
