/*
 * Exercises KeyValueStore with no save file behind it, so what is checked is the store's own
 * memory. A key holds one value together with its type: a read with another type gives the
 * caller's default, and a write with another type replaces both. Writes that alter a value set
 * HasChanges and Commit clears it, which works here although there is no file to write to. Two
 * tests also measure allocated bytes, since reads, writes and idle commits have to cost a frame no
 * garbage.
 */
using CamberCity.Platform.Storage;

namespace CamberCity.Platform.Tests.Storage;

/// <summary>The store in memory only: values, defaults, presence, types and change tracking.</summary>
public class KeyValueStoreTests
{
    [Fact]
    public void Get_MissingKey_ReturnsTheGivenDefault()
    {
        var store = new KeyValueStore();

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(250, store.GetInt("coins", 250));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(0.8f, store.GetFloat("volume", 0.8f));
        Assert.Equal("", store.GetString("player"));
        Assert.Equal("Rookie", store.GetString("player", "Rookie"));
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void Set_EachType_ReadsBackAndIsPresent()
    {
        var store = new KeyValueStore();

        store.SetInt("coins", 1200);
        store.SetFloat("volume", 0.35f);
        store.SetString("car", "camber_gt");

        Assert.Equal(1200, store.GetInt("coins", -1));
        Assert.Equal(0.35f, store.GetFloat("volume", -1f));
        Assert.Equal("camber_gt", store.GetString("car", "none"));
        Assert.True(store.HasKey("coins"));
        Assert.True(store.HasKey("volume"));
        Assert.True(store.HasKey("car"));
        // Keys are case-sensitive: "Coins" is not "coins".
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(3, store.Count);
    }

    [Fact]
    public void Get_WithAnotherTypeThanStored_ReturnsTheDefault()
    {
        var store = new KeyValueStore();
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("car", "gt");

        // No conversion takes place, not even from int to float: coins holds 5, yet GetFloat gives
        // -1.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal("x", store.GetString("coins", "x"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(-1, store.GetInt("car", -1));
        Assert.Equal(-1f, store.GetFloat("car", -1f));
        Assert.True(store.HasKey("coins"));
    }

    [Fact]
    public void Set_WithAnotherType_ReplacesValueAndType()
    {
        var store = new KeyValueStore();
        store.SetInt("best", 12);

        store.SetFloat("best", 12.5f);

        Assert.Equal(12.5f, store.GetFloat("best"));
        // The key has one slot, so the earlier int 12 is gone and this read falls back to 0.
        Assert.Equal(0, store.GetInt("best"));
    }

    [Fact]
    public void Set_MarksChanged_AndCommitClearsIt()
    {
        var store = new KeyValueStore();
        Assert.False(store.HasChanges);

        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        store.SetString("car", "gt");
        Assert.True(store.HasChanges);

        Assert.True(store.Commit());
        Assert.False(store.HasChanges);
        Assert.Equal(2, store.GetInt("coins"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void Set_SameValueAgain_DoesNotMarkChanged(string type)
    {
        var store = new KeyValueStore();
        Set(store, type);
        store.Commit();

        Set(store, type);

        Assert.False(store.HasChanges);
    }

    /// <summary>
    /// Writes the same fixed value for a given type, so a second call repeats the first exactly; a
    /// name other than int and float means text.
    /// </summary>
    private static void Set(KeyValueStore store, string type)
    {
        switch (type)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7.25f); break;
            default: store.SetString("k", "seven"); break;
        }
    }

    [Fact]
    public void SetFloat_NegativeZeroAfterZero_IsAChange()
    {
        var store = new KeyValueStore();
        store.SetFloat("drift", 0f);
        store.Commit();

        // -0f == 0f is true in C#, so a store comparing with == would miss this write; the sign
        // has to count as a difference.
        store.SetFloat("drift", -0f);

        Assert.True(store.HasChanges);
        // The default 1f is positive, so a lost key could not pass for negative zero.
        Assert.True(float.IsNegative(store.GetFloat("drift", 1f)));
    }

    [Fact]
    public void SetString_Null_IsStoredAsEmptyText()
    {
        var store = new KeyValueStore();

        store.SetString("name", null!);

        Assert.True(store.HasKey("name"));
        Assert.Equal("", store.GetString("name", "default"));
    }

    [Fact]
    public void FloatReadsAndWrites_OfAnExistingKey_AllocateNothing()
    {
        var store = new KeyValueStore();
        store.SetFloat("speed", 1f);
        store.SetInt("coins", 1);
        store.Commit();
        var sum = 0f;
        // A first pass lets the runtime finish compiling the calls (its tier-up work can land on this thread and
        // count as allocation); the measured pass is the steady state a frame sees.
        sum += ReadAndWrite(store);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        sum += ReadAndWrite(store);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Writes 0 to 9,999 to both keys. The keys start at 1, or at 9,999 on the second pass, so each
    /// write differs from the value before it and the changing path is what gets measured. The sum
    /// is returned so that the reads are used.
    /// </summary>
    private static float ReadAndWrite(KeyValueStore store)
    {
        var sum = 0f;
        for (var i = 0; i < 10_000; i++)
        {
            store.SetFloat("speed", i);
            sum += store.GetFloat("speed");
            store.SetInt("coins", i);
            sum += store.GetInt("coins");
        }
        return sum;
    }

    [Fact]
    public void Commit_WithNothingChanged_AllocatesNothing()
    {
        var store = new KeyValueStore();
        store.SetInt("coins", 1);
        store.Commit();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) Assert.True(store.Commit());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
