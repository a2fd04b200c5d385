namespace Quorvel.Synth;

/// <summary>Threads of their own for the render slices. On the shared pool, slices would wait for
/// pool threads that the callers of a render (themselves pool threads,
/// blocked until their track is ready) hold, and would compete with the rest of the app's
/// background work; here they run below normal priority and leave a core to the main thread.</summary>
internal static class RenderWorkers
{
    private static readonly Lazy<Queue> Shared = new(() => new Queue(Math.Max(1, Environment.ProcessorCount - 1)));

    /// <summary>Runs <paramref name="body"/> for 0 to <paramref name="count"/> - 1 and returns when all are done.
    /// The calling thread takes part, so nesting or a busy queue can never deadlock.</summary>
    public static void For(int count, Action<int> body)
    {
        using var batch = new Batch(count, body);
        Shared.Value.Post(batch, count);
        batch.Help();
        batch.Done.Wait();
        batch.Forget();
        if (batch.Failure is { } failure)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    private sealed class Batch(int count, Action<int> body) : IDisposable
    {
        private Action<int>? _body = body;
        private int _next = -1;
        private Exception? _failure;

        public CountdownEvent Done { get; } = new(count);

        public Exception? Failure => Volatile.Read(ref _failure);

        public void Dispose() => Done.Dispose();

        /// <summary>Drops the work (and what it holds on to): a worker may keep a finished batch
        /// until its next one arrives.</summary>
        public void Forget() => _body = null;

        /// <summary>Takes items until none are left; true if it ran any.</summary>
        public bool Help()
        {
            bool ran = false;
            int i;
            while ((i = Interlocked.Increment(ref _next)) < count)
            {
                ran = true;
                try
                {
                    _body!(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref _failure, e, null);
                }
                finally
                {
                    Done.Signal();
                }
            }

            return ran;
        }
    }

    private sealed class Queue
    {
        private readonly System.Collections.Concurrent.BlockingCollection<Batch> _batches = [];
        private readonly int _threads;

        public Queue(int threads)
        {
            _threads = threads;
            for (int t = 0; t < threads; t++)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = "music render " + t, Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }
        }

        /// <summary>Offers the batch to as many workers as it has items (the caller takes one share
        /// itself); each helps until no items are left.</summary>
        public void Post(Batch batch, int count)
        {
            for (int k = 0; k < Math.Min(_threads, count - 1); k++)
            {
                _batches.Add(batch);
            }
        }

        private void Work()
        {
            foreach (var batch in _batches.GetConsumingEnumerable())
            {
                batch.Help();
            }
        }
    }
}
