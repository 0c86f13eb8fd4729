using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Engine;

/// <summary>
/// Work handed to the pool is cut into its fixed number of pieces; every use must do each piece
/// exactly once and be over when Run returns, whether the workers were watching for it or had
/// gone to sleep, and whoever else is using the pool meanwhile.
/// </summary>
public class WorkerPoolTests
{
    /// <summary>Counts how often each piece of each use ran, and notes one that ran after its use was over.</summary>
    private sealed class Tally(int pieces) : IPieceWork
    {
        public readonly int[] Runs = new int[pieces];
        public volatile bool Open;
        public volatile bool Late;

        public void RunPiece(int piece, int pieces)
        {
            if (!Open) Late = true;
            // Pieces of unequal length, long enough for a watching worker to join in.
            Thread.SpinWait(200 * (1 + piece % 3));
            Interlocked.Increment(ref Runs[piece]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_piece_runs_once_per_use_back_to_back_and_after_the_workers_slept(int workers)
    {
        using var pool = new WorkerPool(workers);
        var tally = new Tally(pool.Pieces);
        int uses = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 2000; i++, uses++)
            {
                tally.Open = true;
                pool.Run(tally);
                tally.Open = false;
                Assert.All(tally.Runs, n => Assert.Equal(uses + 1, n));
            }
            // Long enough for every worker to stop watching and block.
            Thread.Sleep(20);
        }

        Assert.False(tally.Late, "a piece ran after its use was over");
        Assert.True(pool.PiecesOnWorkers > 0, "the workers took no piece");
        Assert.Equal(0, pool.WorkersAllocated);
    }

    [Fact]
    public void A_second_caller_does_its_own_pieces_while_the_pool_is_busy()
    {
        using var pool = new WorkerPool(2);
        var inner = new Tally(pool.Pieces) { Open = true };
        var nested = new Nested(pool, inner);
        pool.Run(nested);

        // Every piece of the use in progress ran the other work whole, on its own thread.
        Assert.Equal(pool.Pieces, nested.Pieces);
        Assert.All(inner.Runs, n => Assert.Equal(pool.Pieces, n));
    }

    /// <summary>Each of its pieces runs a whole use of other work on the same pool.</summary>
    private sealed class Nested(WorkerPool pool, IPieceWork inner) : IPieceWork
    {
        private int _pieces;

        public int Pieces => _pieces;

        public void RunPiece(int piece, int pieces)
        {
            pool.Run(inner);
            Interlocked.Increment(ref _pieces);
        }
    }

    [Fact]
    public void A_piece_that_fails_fails_the_use_and_the_pool_serves_the_next()
    {
        using var pool = new WorkerPool(2);
        var failing = new Failing();
        Assert.Throws<InvalidOperationException>(() => pool.Run(failing));

        var tally = new Tally(pool.Pieces) { Open = true };
        pool.Run(tally);
        Assert.All(tally.Runs, n => Assert.Equal(1, n));
    }

    private sealed class Failing : IPieceWork
    {
        public void RunPiece(int piece, int pieces)
        {
            if (piece == pieces - 1) throw new InvalidOperationException("piece failed");
        }
    }
}
