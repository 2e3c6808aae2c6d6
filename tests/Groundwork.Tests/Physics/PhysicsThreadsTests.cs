using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Physics;

public class PhysicsThreadsTests
{
    [Fact]
    public async Task Engines_stepping_side_by_side_survive_the_shared_pool_being_resized()
    {
        // One engine steps on the pool and changes its size every frame while two others step on their own
        // threads as fast as they can; each of their steps ends by pausing the shared pool's workers. A resize
        // caught by such a pause used to wait for a worker for ever.
        int before = PhysicsThreads.Count;
        try
        {
            Task Run(bool pooled) => Task.Factory.StartNew(() =>
            {
                using var host = new HeadlessHost();
                host.Engine.Physics.MultiThreaded = pooled;
                StonePit.Build(pooled ? 60 : 8);
                for (int i = 0; i < 150; i++)
                {
                    if (pooled)
                        PhysicsThreads.Count = 2 + i % 2;
                    host.Frame();
                }
            }, TaskCreationOptions.LongRunning);

            Task[] all = { Run(true), Run(false), Run(false) };
            Task done = Task.WhenAll(all);
            Assert.True(await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(120))) == done, "the steps did not finish: a resize of the pool hangs");
            await done;
        }
        finally
        {
            PhysicsThreads.Count = before;
        }
    }
}
