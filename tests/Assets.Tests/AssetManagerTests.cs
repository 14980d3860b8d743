/*
 * Checks that four threads reading a manager's Transfer property at the same moment all receive
 * one and the same object.
 */
using GamePlatform.Assets;

namespace Assets.Tests;

public sealed class AssetManagerTests
{
    [Fact]
    public void ThreadsAskingForTheTransferAtOnceGetTheSameOne()
    {
        // A manager can meet its first access only once, so each round uses a new one to give a
        // race another chance to show.
        for (var round = 0; round < 20; round++)
        {
            using var manager = new AssetManager(new AssetManagerOptions());
            using var start = new Barrier(4);
            var seen = new object?[4];
            var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                // Holds the threads until all four have started, so their reads fall close
                // together.
                start.SignalAndWait();
                seen[i] = manager.Transfer;
            })).ToArray();
            foreach (var thread in threads)
            {
                thread.Start();
            }

            foreach (var thread in threads)
            {
                // Joining makes sure all four slots are written before they are compared.
                thread.Join();
            }

            Assert.All(seen, transfer => Assert.Same(seen[0], transfer));
        }
    }
}
