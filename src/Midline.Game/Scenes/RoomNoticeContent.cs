using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Online;

namespace Midline.Game.Scenes;

/// <summary>What every online scene shows of the room's troubles, and the main menu's way back into a dropped match.</summary>
public static class RoomNoticeContent
{
    /// <summary>The notices of a room scene (away, back, left, reconnecting) in a band at <paramref name="offset"/> from the top, and the seat keeper.</summary>
    public static RoomNotices Notices(Scene scene, GameObject canvas, Vector2 offset)
    {
        var panel = Ui.Panel(scene, canvas, "RoomNoticePanel", Ui.Top, offset, new Vector2(760, 92), Palette.Night.WithAlpha(0.85f), Palette.Accent);
        var text = Ui.Text(scene, panel, "RoomNoticeText", "", Ui.Center, Vector2.Zero, new Vector2(740, 88), 24, Palette.Text);
        text.wrap = true;
        var keeper = scene.CreateObject("RoomNotices");
        keeper.AddComponent(new SeatKeeper());
        return keeper.AddComponent(new RoomNotices { noticeText = text, noticePanel = panel });
    }

    /// <summary>The main menu's "Rejoin your match" and its line for the room server's troubles.</summary>
    public static void MenuRejoin(Scene scene, GameObject canvas)
    {
        // Under the coin chip, clear of the carousel and of the name.
        var button = Ui.Button(scene, canvas, "RejoinButton", "Rejoin your match", Ui.TopLeft, new Vector2(170, 120), new Vector2(300, 52));
        var notice = Ui.Text(scene, canvas, "RoomServerNoticeText", "", Ui.Top, new Vector2(0, 162), new Vector2(1180, 34), 24, Palette.Red);
        var script = scene.CreateObject("RejoinMatch").AddComponent(new RejoinMatchButton { rejoinButton = button.gameObject, noticeText = notice });
        button.OnClick("rejoinMatch", script.rejoinMatch);
    }
}
