/*
 * Starts a separate dbus-daemon, connects to it and claims the desktop notification name, so the
 * code under test talks to a recorder instead of the user's desktop. Start reads the address and
 * pid the daemon prints, and callers hand the address to clients through DBUS_SESSION_BUS_ADDRESS.
 * The recorder answers the calls on that connection and keeps their contents in lists for the
 * tests to read. Dispose closes the connection and then kills the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Plankora.Tests.Notifications;

/// <summary>
/// A session bus of the test's own (dbus-daemon --fork) with a small notification service on it that records what
/// it is asked. Stopped by its pid when the test ends.
/// </summary>
internal sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// The forked daemon's own pid as it printed it; the process started directly is only its
    /// short-lived parent.
    /// </summary>
    private readonly int _pid;
    private readonly DBusConnection _server;
    public readonly Recorder recorder = new();

    private PrivateBus(string address, int pid, DBusConnection server)
    {
        this.address = address;
        _pid = pid;
        _server = server;
    }

    public string address { get; }

    /// <summary>A new bus from the dbus-daemon on PATH (tests needing it list <c>dbus-daemon</c>); null when it
    /// did not start.</summary>
    public static PrivateBus? Start()
    {
        var psi = new ProcessStartInfo(Needs.OnPath("dbus-daemon") ?? "dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Both prints go to descriptor 1, standard output, and are read below as address first,
        // then pid.
        foreach (var a in new[] { "--session", "--print-address=1", "--print-pid=1", "--fork", "--nosyslog" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var address = p.StandardOutput.ReadLine();
        var pidLine = p.StandardOutput.ReadLine();
        // With --fork the started process exits once the daemon runs in the background, so this
        // wait does not last as long as the bus.
        if (!p.WaitForExit(10_000)) p.Kill();
        if (string.IsNullOrEmpty(address) || !int.TryParse(pidLine, out var pid)) return null;
        var server = new DBusConnection(address);
        var bus = new PrivateBus(address, pid, server);
        // The handler is added before the name is requested, so a client that finds the name also
        // finds something answering. Each wait is limited to five seconds.
        server.ConnectAsync().AsTask().Wait(5000);
        server.AddMethodHandler(bus.recorder);
        server.RequestNameAsync("org.freedesktop.Notifications").Wait(5000);
        return bus;
    }

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            // Throws ArgumentException when no process has this pid, which is the case of a daemon
            // that has already stopped.
            using var daemon = Process.GetProcessById(_pid);
            daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }

    /// <summary>Answers the notification calls and keeps them.</summary>
    internal sealed class Recorder : IPathMethodHandler
    {
        /// <summary>
        /// Raised before use, so the first notification gets id 41.
        /// </summary>
        private uint _next = 40;
        public readonly List<(uint id, string app, string icon, string summary, string body)> notified = new();
        public readonly List<uint> closed = new();

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // Arguments must be read in wire order. The number between app and icon, the
                    // id to replace, is read only to get past it; what follows the body is left
                    // unread.
                    var r = request.GetBodyReader();
                    var app = r.ReadString();
                    r.ReadUInt32();
                    var icon = r.ReadString();
                    var summary = r.ReadString();
                    var body = r.ReadString();
                    uint id;
                    // Taking the id and adding the entry under one lock keeps the list in id
                    // order.
                    lock (this)
                    {
                        id = ++_next;
                        notified.Add((id, app, icon, summary, body));
                    }
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    var id = request.GetBodyReader().ReadUInt32();
                    lock (this) closed.Add(id);
                    // A null signature makes an empty reply, since this call returns no value but
                    // the caller still waits for an answer.
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "GetServerInformation":
                {
                    // The signature promises four strings, so exactly four have to be written.
                    using var w = context.CreateReplyWriter("ssss");
                    w.WriteString("test");
                    w.WriteString("plankora");
                    w.WriteString("1");
                    w.WriteString("1.2");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "GetCapabilities":
                {
                    using var w = context.CreateReplyWriter("as");
                    w.WriteArray(new[] { "body" });
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    // Other calls get an error reply, so a caller is not left waiting.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
