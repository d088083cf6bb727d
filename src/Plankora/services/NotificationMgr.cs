using Plankora.Engine;

namespace Plankora;

/// <summary>Daily reminder; the desktop scheduler comes with its own work.</summary>
public sealed class NotificationMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public void SendAllNotification() => Mylog.Log("notifications: no scheduler in this build");
}
