using Groundwork.Content;
using Groundwork.Platform;

namespace Groundwork.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions());
        GameContent.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadSceneNow(host.Engine.Scenes.BuildOrder[0].Name);
        host.Frames(10);
        return 0;
    }
}
