using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Profile;
using Midline.Game.Frontend;
using Midline.Game.Scenes;

namespace Midline.Game;

/// <summary>Makes hosts that run the game.</summary>
public static class MidlineGame
{
    /// <summary>Opens the profile in a folder with the game's defaults.</summary>
    public static PrefsStore OpenProfile(string folder) => PrefsStore.Open(folder, ProfileKeys.Defaults);

    /// <summary>A profile that lives in memory only (simulation, tests).</summary>
    public static PrefsStore MemoryProfile() => PrefsStore.InMemory(ProfileKeys.Defaults);

    /// <summary>A host over the game's scenes with the profile's settings applied; call Start with the first scene.</summary>
    public static GameHost CreateHost(PrefsStore prefs, int seed = 0, IAudioOutput? audio = null, NetSession? net = null)
    {
        var host = new GameHost(MidlineScenes.CreateCatalog(), prefs, seed, audio, net);
        GameSettings.Apply(host);
        return host;
    }
}
