using Midline.Engine.Core;
using Midline.Engine.Profile;

namespace Midline.Tests.Engine;

/// <summary>A host over one ad-hoc scene built by the test.</summary>
internal static class EngineFixture
{
    public const double Frame = 1.0 / 60.0;

    public static GameHost HostWith(Action<Scene> build, int seed = 1)
    {
        var catalog = new SceneCatalog().AddScene("test", build);
        var host = new GameHost(catalog, PrefsStore.InMemory(), seed);
        host.Start("test");
        return host;
    }
}
