using Korframe.Net.Pools;
using Tolvane.Engine;

namespace Korframe.Net.Tests.Pools;

public sealed class PoolTests
{
    [Fact]
    public void Put_StripsBeforeStoring_AndGetReusesOrMakes()
    {
        var pool = new Pool<Thing>();
        Thing made = pool.Get();
        made.Value = 5;
        pool.Put(made);

        Assert.Equal(1, made.Strips);
        Assert.Equal(0, made.Value);
        Assert.Same(made, pool.Get());
        Assert.NotSame(made, pool.Get());
    }

    [Fact]
    public void FlatStack_PopsLastPushed_AndReportsEmpty()
    {
        var stack = new FlatStack<string>();
        Assert.False(stack.TryPop(out string? none));
        Assert.Null(none);
        stack.Push("a");
        stack.Push("b");
        Assert.True(stack.TryPop(out string? top));
        Assert.Equal("b", top);
    }

    [Fact]
    public void CoreBufferPool_NeverClearsOnReturn()
    {
        var pool = new CoreBufferPool();
        byte[] buffer = pool.Get(480);
        Assert.Equal(512, buffer.Length);
        buffer[3] = 9;
        pool.Put(buffer);
        Assert.Equal(9, pool.Get(500)[3]);
    }

    [Fact]
    public void ArrayPoolElement_DisposedTwice_LogsOnceAndReturnsOnce()
    {
        var errors = new List<string>();
        void OnLog(LogType type, string message)
        {
            if (type == LogType.Error && message == "Multiple disposing")
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }

        var inner = new DefaultArrayPool<int>();
        var wrapper = new ArrayPoolWrapper<int>(inner);
        Log.MessageLogged += OnLog;
        try
        {
            ArrayPoolElement<int> element = wrapper.Get(20);
            element[3] = 7;
            Assert.Equal(7, element[3]);
            Assert.Equal(32, element.ArrayElement.Length);
            element.Dispose();
            element.Dispose();

            var loose = new ArrayPoolElement<int>(new int[5], null);
            loose.Dispose();
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Single(errors);
        Assert.Equal(1, inner.HeldInBucket(1));
    }

    private sealed class Thing : IPoolable
    {
        public int Value;
        public int Strips;

        public void Strip()
        {
            Value = 0;
            Strips++;
        }
    }
}
