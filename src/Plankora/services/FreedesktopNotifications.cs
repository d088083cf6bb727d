/*
 * Speaks to the desktop's notification service over one D-Bus connection, which each instance owns
 * until Dispose. ConnectAsync is the way in: the constructor is private, so callers only get an
 * instance whose connection has opened. NotifyAsync and CloseAsync each write one method call by
 * hand and send it; the id returned by the first is what the second takes.
 */
using Tmds.DBus.Protocol;

namespace Plankora;

/// <summary>A client of the desktop's notification service on the session bus (org.freedesktop.Notifications).</summary>
public sealed class FreedesktopNotifications : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly DBusConnection _connection;

    private FreedesktopNotifications(DBusConnection connection) => _connection = connection;

    /// <summary>Connects to the bus at <paramref name="address"/> (a session bus address); throws when it cannot.</summary>
    public static async Task<FreedesktopNotifications> ConnectAsync(string address, TimeSpan timeout)
    {
        var connection = new DBusConnection(address);
        try
        {
            // WaitAsync ends the wait with a TimeoutException but does not stop the connect
            // itself, so the catch disposes the connection.
            await connection.ConnectAsync().AsTask().WaitAsync(timeout).ConfigureAwait(false);
            return new FreedesktopNotifications(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Shows a notification now; returns the id the service gave it.</summary>
    public Task<uint> NotifyAsync(string appName, string icon, string summary, string body, string? imagePath, int expireMs = -1)
    {
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            // The writes below must follow this signature in order: name, replaced id, icon,
            // summary, body, actions (as), hints (a{sv}), expiry.
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
            writer.WriteString(appName);
            // Id 0 replaces nothing, so the service shows a new notification.
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            if (imagePath is not null)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("image-path");
                writer.WriteVariantString(imagePath);
            }
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString("plankora");
            writer.WriteDictionaryEnd(hints);
            // The default of -1 leaves the expiry time to the service.
            writer.WriteInt32(expireMs);
            message = writer.CreateMessage();
        }
        // The reply body is read as one uint32, the id to keep for CloseAsync.
        return _connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Takes a notification off the screen and out of the notification list.</summary>
    public Task CloseAsync(uint id)
    {
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "u", member: "CloseNotification");
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        return _connection.CallMethodAsync(message);
    }

    public void Dispose() => _connection.Dispose();
}
