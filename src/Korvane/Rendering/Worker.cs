using System.Runtime.ExceptionServices;

namespace Korvane.Rendering;

/// <summary>
/// One job run on a dedicated background thread each time <see cref="Start"/> is called;
/// <see cref="Wait"/> blocks until it is done and rethrows what it threw. Nothing is
/// allocated per run.
/// </summary>
sealed class Worker : IDisposable
{
    readonly Action job;
    readonly Thread thread;
    readonly SemaphoreSlim go = new(0), done = new(0);
    ExceptionDispatchInfo? failure;
    volatile bool stopping;
    bool running;

    public Worker(string name, Action job)
    {
        this.job = job;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Start()
    {
        if (running) throw new InvalidOperationException("job already running");
        running = true;
        go.Release();
    }

    public void Wait()
    {
        if (!running) return;
        done.Wait();
        running = false;
        var f = failure;
        failure = null;
        f?.Throw();
    }

    void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try { job(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            done.Release();
        }
    }

    public void Dispose()
    {
        Wait();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }
}
