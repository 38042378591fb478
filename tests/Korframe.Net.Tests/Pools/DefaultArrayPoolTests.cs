using Korframe.Net.Pools;

namespace Korframe.Net.Tests.Pools;

public sealed class DefaultArrayPoolTests
{
    [Theory]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(1500, 2048)]
    [InlineData(65536, 65536)]
    [InlineData(65537, 65537)]
    public void Rent_GivesTheSizeClassOfTheRequest(int request, int length)
    {
        var pool = new DefaultArrayPool<byte>();
        Assert.Equal(length, pool.Rent(request).Length);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(32, 1)]
    [InlineData(33, 2)]
    [InlineData(2048, 7)]
    [InlineData(2049, 8)]
    [InlineData(1 << 30, 26)]
    public void SelectBucketIndex_IsTheSmallestClassThatHolds(int size, int index)
    {
        Assert.Equal(index, PoolUtilities.SelectBucketIndex(size));
        Assert.True(PoolUtilities.GetMaxSizeForBucket(index) >= size);
    }

    [Fact]
    public void RentZero_IsOneSharedEmptyArray_AndReturningItDoesNothing()
    {
        var pool = new DefaultArrayPool<int>();
        int[] empty = pool.Rent(0);
        Assert.Same(empty, pool.Rent(0));
        pool.Return(empty, false);
        Assert.Equal(0, pool.HeldInBucket(0));
    }

    [Fact]
    public void Return_OfForeignLength_FailsAndChangesNothing_ButAPoolSizedStrangerIsKept()
    {
        var pool = new DefaultArrayPool<byte>();
        var error = Assert.Throws<ArgumentException>(() => pool.Return(new byte[100], false));
        Assert.Equal("array", error.ParamName);
        Assert.StartsWith("BufferNotFromPool", error.Message);
        Assert.Equal(0, pool.HeldInBucket(3));

        var stranger = new byte[2048];
        pool.Return(stranger, false);
        Assert.Same(stranger, pool.Rent(1500));
    }

    [Fact]
    public void Buckets_AreLastInFirstOut_AndReturnsDoNotClearUnlessAsked()
    {
        var pool = new DefaultArrayPool<byte>();
        byte[] a = pool.Rent(2048), b = pool.Rent(2048), c = pool.Rent(2048);
        c[0] = 42;
        pool.Return(a, false);
        pool.Return(b, false);
        pool.Return(c, false);

        byte[] next = pool.Rent(2000);
        Assert.Same(c, next);
        Assert.Equal(42, next[0]);
        pool.Return(next, clearArray: true);
        Assert.Equal(0, pool.Rent(2000)[0]);
    }

    [Fact]
    public void OversizedArrays_AreAcceptedButNeverKept()
    {
        var pool = new DefaultArrayPool<byte>();
        byte[] big = pool.Rent(65537);
        pool.Return(big, false);
        Assert.NotSame(big, pool.Rent(65537));
    }

    [Fact]
    public void A17thReturn_GrowsTheStackTo32_AndKeepsAll()
    {
        var pool = new DefaultArrayPool<uint>(65536, 16);
        var arrays = Enumerable.Range(0, 17).Select(_ => new uint[16]).ToList();
        arrays.ForEach(a => pool.Return(a, false));

        Assert.Equal(17, pool.HeldInBucket(0));
        Assert.Equal(32, pool.BucketCapacity(0));
        var back = Enumerable.Range(0, 17).Select(_ => pool.Rent(16)).ToList();
        Assert.Equal(arrays.AsEnumerable().Reverse(), back);
    }

    [Theory]
    [InlineData(0, 16, "maxArrayLength")]
    [InlineData(-5, 16, "maxArrayLength")]
    [InlineData(10, 0, "arraysPerBucket")]
    public void Constructor_RefusesNonPositiveLimits(int maxArrayLength, int arraysPerBucket, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new DefaultArrayPool<string>(maxArrayLength, arraysPerBucket));
        Assert.Equal(parameter, error.ParamName);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(65536, 13)]
    [InlineData(int.MaxValue, 27)]
    public void Constructor_ClampsTheLargestClass(int maxArrayLength, int buckets)
    {
        Assert.Equal(buckets, new DefaultArrayPool<byte>(maxArrayLength, 1).BucketCount);
    }

    [Fact]
    public void RentNegative_AndReturnNull_Fail()
    {
        var pool = new DefaultArrayPool<byte>();
        Assert.Equal("minimumLength", Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(-1)).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => pool.Return(null!, false)).ParamName);
    }

    [Fact]
    public void SharedBetweenThreads_EveryArrayComesBackOnce()
    {
        var pool = new DefaultArrayPool<byte>();
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                byte[] a = pool.Rent(1 + (i % 3000));
                pool.Return(a, false);
            }
        });

        var seen = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (int bucket = 0; bucket < pool.BucketCount; bucket++)
        {
            int held = pool.HeldInBucket(bucket);
            for (int i = 0; i < held; i++)
            {
                Assert.True(seen.Add(pool.Rent(PoolUtilities.GetMaxSizeForBucket(bucket))));
            }
        }
    }
}
