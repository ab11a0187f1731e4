using System.Text.Json;
using System.Text.Json.Nodes;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Desktop.CommandLine;

/// <summary>The state of a host as JSON: scene, time, profile, every object and every text the player sees.</summary>
public static class StateDump
{
    /// <summary>Builds the dump.</summary>
    public static JsonObject Build(GameHost host)
    {
        var objects = new JsonArray();
        if (host.Scene != null)
        {
            foreach (var o in host.Scene.AllObjects)
            {
                var p = o.Position;
                var entry = new JsonObject
                {
                    ["name"] = o.Name,
                    ["tag"] = o.Tag,
                    ["active"] = o.ActiveInHierarchy,
                    ["x"] = Math.Round(p.X, 4),
                    ["y"] = Math.Round(p.Y, 4),
                    ["rotation"] = Math.Round(o.Rotation, 3),
                };
                var text = o.GetComponent<UiText>()?.text ?? o.GetComponent<UiTextField>()?.ShownText;
                if (text != null)
                {
                    entry["text"] = text;
                }
                if (Picture(o) is { } sprite)
                {
                    entry["sprite"] = sprite;
                }
                if (o.GetComponent<Game.Players.CharacterBody>() is { seat.Person: > 0 } steered)
                {
                    // A person at this machine steers it: his place in the local lobby, from 1.
                    entry["person"] = steered.seat.Person;
                }
                if (o.GetComponent<Game.Online.NetworkView>()?.view is { } view)
                {
                    entry["owner"] = view.ControllerPlayerNumber;
                    entry["mine"] = view.IsMine;
                }
                objects.Add(entry);
            }
        }
        return new JsonObject
        {
            ["scene"] = host.Scene?.Name ?? "",
            ["time"] = Math.Round(host.Clock.Time, 4),
            ["prefs"] = ProfileWithoutSecrets(host),
            ["objects"] = objects,
            ["texts"] = Texts(host),
            ["net"] = Net(host.Net),
        };
    }

    // What the player reads on this frame, as the window would draw it: the text, "ui" or "world", its object and
    // where its centre lands on the 1280×720 canvas.
    private static JsonArray Texts(GameHost host)
    {
        var texts = new JsonArray();
        if (host.Scene is { IsUnloaded: false } scene)
        {
            foreach (var t in Drawing.ShownTexts.Of(scene))
            {
                texts.Add(new JsonObject
                {
                    ["text"] = t.Text,
                    ["layer"] = t.InWorld ? "world" : "ui",
                    ["object"] = t.Object.Name,
                    ["x"] = Math.Round(t.CanvasCentre.X, 1),
                    ["y"] = Math.Round(t.CanvasCentre.Y, 1),
                });
            }
        }
        return texts;
    }

    /// <summary>The picture an object shows as a world sprite or a UI image: the animal's name for an animal, otherwise the picture's name; null for none.</summary>
    public static string? Picture(GameObject o)
    {
        var sprite = o.GetComponent<Engine.Rendering.SpriteRenderer>() is { shape: Engine.Rendering.ShapeKind.Sprite, sprite.Length: > 0 } world
            ? world.sprite
            : o.GetComponent<UiImage>() is { shape: Engine.Rendering.ShapeKind.Sprite, sprite.Length: > 0 } image ? image.sprite : null;
        return Game.Frontend.Animals.All.FirstOrDefault(a => Game.Frontend.Animals.SpriteOf(a) == sprite) ?? sprite;
    }

    // The room as this device sees it: the connection, its seat, the room's properties and its players by number.
    private static JsonObject Net(Engine.Net.NetSession net)
    {
        var room = new JsonObject();
        foreach (var (key, value) in net.RoomProperties.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            room[key] = value;
        }
        var players = new JsonArray();
        foreach (var p in net.PlayerList)
        {
            players.Add(new JsonObject { ["number"] = p.PlayerNumber, ["nickName"] = p.NickName, ["away"] = p.IsAway });
        }
        return new JsonObject
        {
            ["connected"] = net.IsConnected,
            ["inRoom"] = net.InRoom,
            ["playerNumber"] = net.LocalPlayerNumber,
            ["isMaster"] = net.InRoom && net.IsMasterClient,
            ["code"] = net.RoomCode,
            ["reconnecting"] = net.IsReconnecting,
            ["watching"] = net.IsWatching,
            ["watchers"] = net.Watchers,
            ["room"] = room,
            ["players"] = players,
        };
    }

    // The room service's key and the seat's rejoin secret are the player's secrets: a dump only says whether one is stored.
    private static JsonObject ProfileWithoutSecrets(GameHost host)
    {
        var prefs = host.Prefs.ToJson();
        foreach (var secret in new[] { Game.Frontend.OnlineSettings.ServerKeyKey, Game.Frontend.ProfileKeys.RejoinSecret })
        {
            if (prefs.ContainsKey(secret))
            {
                prefs[secret] = prefs[secret]?.ToString() is { Length: > 0 } ? "(set)" : "";
            }
        }
        return prefs;
    }

    /// <summary>Writes the dump to a file.</summary>
    public static void Write(GameHost host, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, Build(host).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
