namespace Tarvix.Tests;

public sealed class FileWriterTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Steps_run_one_after_another_in_the_order_asked_off_the_thread_pool_and_a_fault_reaches_the_taker()
    {
        var writer = new FileWriters().For(_folder["file.json"]);
        List<int> order = [];
        var steps = Enumerable.Range(0, 50).Select(n => writer.Run(() =>
        {
            lock (order)
            {
                order.Add(n);
            }

            return Thread.CurrentThread.IsThreadPoolThread;
        })).ToList();
        var fault = writer.Run<int>(() => throw new InvalidDataException("broken"));

        Assert.True(fault.Wait(Patience.Limit));
        Assert.Equal(Enumerable.Range(0, 50), order);
        Assert.All(steps, step => Assert.False(step.Result));
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(() => fault.Result).Message);
    }

    [Fact]
    public void A_link_shares_the_writer_of_the_file_it_leads_to()
    {
        var writers = new FileWriters();
        File.WriteAllText(_folder["real.json"], "{}");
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

        Assert.Same(before, writers.For(_folder["link.json"]));
        Assert.True(before.Run(() => true).Wait(Patience.Limit));
        Assert.Equal(_folder["b.json"], writers.For(_folder["link.json"]).StoredPath);
        Assert.Same(writers.For(_folder["b.json"]), writers.For(_folder["link.json"]));
        Assert.Same(before, writers.For(_folder["a.json"]));
    }
}
