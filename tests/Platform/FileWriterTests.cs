/*
 * Checks the queue that carries out file work away from the frame. FileWriters hands out one
 * writer per real file, links included, and each writer runs its steps one by one on a thread that
 * lives only while there is work. Results and faults come back through PendingWrite, on which the
 * tests wait with a time limit so that a hang becomes a failure.
 */
namespace Tarvix.Tests;

public sealed class FileWriterTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The first step is held until the others are asked: were they run without the queue, they would run beside it.
    [Fact]
    public void Steps_run_one_after_another_in_the_order_asked_off_the_thread_pool_and_a_fault_reaches_the_taker()
    {
        var (writer, cancelled) = (new FileWriters().For(_folder["file.json"]), TestContext.Current.CancellationToken);
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        List<int> order = [];
        var (running, beside) = (0, 0);
        var first = Step(0, () =>
        {
            started.Set();
            gate.Wait(Patience.Limit, cancelled);
        });
        // Makes sure that the first step is running and blocked before the others are queued.
        Assert.True(started.Wait(Patience.Limit, cancelled));
        // ToList queues all the steps here; a lazy sequence would queue them only when read, after
        // the gate had opened.
        var steps = Enumerable.Range(1, 49).Select(n => Step(n)).Prepend(first).ToList();
        var fault = writer.Run<int>(() => throw new InvalidDataException("broken"));
        gate.Set();

        // The faulting step was queued last, so once it has ended all the others have too, and
        // order and beside can be read without a lock. Wait reports only that it ended; the
        // exception appears on reading Result.
        Assert.True(fault.Wait(Patience.Limit));
        Assert.Equal(Enumerable.Range(0, 50), order);
        Assert.Equal(0, beside);
        Assert.All(steps, step => Assert.False(step.Result));
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(() => fault.Result).Message);

        PendingWrite<bool> Step(int n, Action? work = null) => writer.Run(() =>
        {
            // A count above 1 means that another step is inside its work at the same moment.
            if (Interlocked.Increment(ref running) > 1)
            {
                Interlocked.Increment(ref beside);
            }

            work?.Invoke();
            // Were steps to overlap, unguarded adds could corrupt the list and hide the real
            // failure.
            lock (order)
            {
                order.Add(n);
            }

            Interlocked.Decrement(ref running);
            return Thread.CurrentThread.IsThreadPoolThread;
        });
    }

    // A writer with nothing to do holds no thread, however many files were saved; the next step starts one anew.
    [Fact]
    public void The_writers_thread_ends_when_its_queue_is_empty_and_the_next_step_starts_another()
    {
        var writer = new FileWriters().For(_folder["file.json"]);
        var steps = Enumerable.Range(0, 2).Select(_ => writer.Run(() => Thread.CurrentThread)).ToList();
        Assert.True(steps[^1].Wait(Patience.Limit));

        Assert.Same(steps[0].Result, steps[1].Result);
        // Join must come before the check of IsBusy, as a finished step does not yet mean a
        // finished thread.
        Assert.True(steps[0].Result.Join(Patience.Limit), "The writer's thread did not end once its queue was empty.");
        Assert.False(writer.IsBusy);
        var next = writer.Run(() => Thread.CurrentThread);
        Assert.True(next.Wait(Patience.Limit));
        Assert.NotSame(steps[0].Result, next.Result);
    }

    [Fact]
    public void A_link_shares_the_writer_of_the_file_it_leads_to()
    {
        var writers = new FileWriters();
        File.WriteAllText(_folder["real.json"], "{}");
        // The relative target is resolved from the link's own folder, not from the working
        // directory.
        File.CreateSymbolicLink(_folder["link.json"], "real.json");

        Assert.Same(writers.For(_folder["real.json"]), writers.For(_folder["link.json"]));
        Assert.NotSame(writers.For(_folder["real.json"]), writers.For(_folder["other.json"]));
    }

    // The frame takes a writer without following the links of the path each time; the writer looks again, off the frame.
    [Fact]
    public void A_link_that_leads_elsewhere_now_gets_the_writer_of_its_new_file_once_its_old_writer_has_looked_again()
    {
        var writers = new FileWriters();
        File.WriteAllText(_folder["a.json"], "{}");
        File.WriteAllText(_folder["b.json"], "{}");
        File.CreateSymbolicLink(_folder["link.json"], "a.json");
        var before = writers.For(_folder["link.json"]);

        File.Delete(_folder["link.json"]);
        File.CreateSymbolicLink(_folder["link.json"], "b.json");

        // The old writer is still expected right after the change, as nothing has run on it since.
        Assert.Same(before, writers.For(_folder["link.json"]));
        // Any step will do: running one is what makes the old writer look at the link again.
        Assert.True(before.Run(() => true).Wait(Patience.Limit));
        Assert.Equal(_folder["b.json"], writers.For(_folder["link.json"]).StoredPath);
        Assert.Same(writers.For(_folder["b.json"]), writers.For(_folder["link.json"]));
        // The old writer stays with a.json, so work for that file is still queued in one place.
        Assert.Same(before, writers.For(_folder["a.json"]));
    }
}
