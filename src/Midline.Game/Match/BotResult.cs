using System.Globalization;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

/// <summary>The result scene of a bot match, from the two stored scores. The person is always on the Right team.</summary>
public static class BotResult
{
    /// <summary>Equal scores draw; a higher right score wins; anything else loses.</summary>
    public static string SceneFor(int left, int right) =>
        left == right ? SceneNames.BotDrawScene : right > left ? SceneNames.BotRewardScene : SceneNames.BotLoserScene;

    /// <summary>Reads a stored score; text that is not a whole number counts as 0.</summary>
    public static int ParseScore(string stored) =>
        int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
