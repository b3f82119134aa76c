/*
 * Holds the tests that an IKeyValueStore must pass, in an abstract class that two sealed classes
 * run against the memory store and the SQLite store. A subclass supplies Open, which the base
 * calls at construction and again in Reload. The round-trip tests read a value first from the live
 * store and then after Reload, so a value that is right before saving but wrong afterwards is
 * caught. xUnit builds a new instance for each test case.
 */
namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// What every store promises, checked on each implementation. <see cref="Reload"/> hands back the
/// store as the next run of the game would see it after a save.
/// </summary>
public abstract class KeyValueStoreContract : IDisposable
{
    protected KeyValueStoreContract()
    {
        // Open runs before the body of a subclass constructor, so an override must make what it
        // needs on demand, as the ??= in both subclasses does.
        Store = Open();
    }

    protected IKeyValueStore Store { get; private set; }

    public virtual void Dispose() => (Store as IDisposable)?.Dispose();

    protected abstract IKeyValueStore Open();

    private IKeyValueStore Reload()
    {
        Store.Save();
        (Store as IDisposable)?.Dispose();
        Store = Open();
        return Store;
    }

    /// <summary>
    /// The values are hard on different steps of storing: quotes and SQL text for statements built
    /// from strings, \0 for code that ends text at a zero character, and 100,000 characters for a
    /// length limit.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        string.Empty,
        "plain",
        "quotes \" ' and \\ backslash; DROP TABLE settings; --",
        "ünïcödé € 😀 and a \0 inside",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_come_back_as_written(string value)
    {
        Store.SetString("key", value);
        Assert.Equal(value, Store.GetString("key", "default"));
        Assert.Equal(value, Reload().GetString("key", "default"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_as_written(int value)
    {
        Store.SetInt("key", value);
        Assert.Equal(value, Store.GetInt("key", 42));
        Assert.Equal(value, Reload().GetInt("key", 42));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        Store.SetFloat("key", value);
        AssertSameFloat(value, Store.GetFloat("key", 42f));
        AssertSameFloat(value, Reload().GetFloat("key", 42f));
    }

    /// <summary>
    /// Text is not parsed as a number, so "5" read as int gives 42. An int read as float is
    /// converted: 16777217 is 2^24 + 1, which a float cannot hold, so it becomes 16777216.
    /// </summary>
    public static TheoryData<string, string, string> CrossTypeReads => new()
    {
        // written as, read as, expected (the defaults are "default", 42 and 4.5)
        { "string 5", "int", "42" },
        { "string 5", "float", "4.5" },
        { "float 2.5", "int", "42" },
        { "float 2.5", "string", "default" },
        { "int 7", "string", "default" },
        { "int 7", "float", "7" },
        { "int 16777217", "float", "16777216" },
    };

    [Theory]
    [MemberData(nameof(CrossTypeReads))]
    public void Reads_of_another_type_give_the_default_except_int_as_float(string written, string readAs, string expected)
    {
        Write(Store, written);
        Assert.Equal(expected, Read(Store, readAs));
        Assert.Equal(expected, Read(Reload(), readAs));
    }

    [Fact]
    public void A_new_write_replaces_the_type_of_a_key()
    {
        Store.SetInt("key", 3);
        Store.SetString("key", "three");
        var reloaded = Reload();
        // The type goes with the latest write: the key is now a string, so the int read gives 0
        // and not the old 3.
        Assert.Equal(0, reloaded.GetInt("key"));
        Assert.Equal("three", reloaded.GetString("key"));
    }

    [Fact]
    public void Missing_keys_read_as_the_default_and_are_not_present()
    {
        Assert.False(Store.HasKey("missing"));
        Assert.Equal("fallback", Store.GetString("missing", "fallback"));
        Assert.Equal(-5, Store.GetInt("missing", -5));
        Assert.Equal(1.5f, Store.GetFloat("missing", 1.5f));
        Assert.Equal(string.Empty, Store.GetString("missing"));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key()
    {
        Store.SetInt("gone", 1);
        Store.SetInt("kept", 2);
        Reload().DeleteKey("gone");
        // Store is already the reloaded instance here. Deleting a key that does not exist must not
        // throw.
        Store.DeleteKey("never there");
        Assert.False(Store.HasKey("gone"));

        var reloaded = Reload();
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(2, reloaded.GetInt("kept"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_later_writes_survive_it()
    {
        Store.SetInt("old", 1);
        Store.SetString("older", "x");
        Reload().DeleteAll();
        // The write follows the wipe with no save between them, so a store that saved the two in
        // the wrong order would lose "new".
        Store.SetFloat("new", 2f);
        Assert.False(Store.HasKey("old"));

        var reloaded = Reload();
        Assert.False(reloaded.HasKey("old"));
        Assert.False(reloaded.HasKey("older"));
        Assert.Equal(2f, reloaded.GetFloat("new"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        Store.SetInt("Key", 1);
        Store.SetInt("key", 2);
        var reloaded = Reload();
        Assert.Equal(1, reloaded.GetInt("Key"));
        Assert.Equal(2, reloaded.GetInt("key"));
    }

    private static void AssertSameFloat(float expected, float actual)
    {
        if (float.IsNaN(expected))
        {
            Assert.True(float.IsNaN(actual), $"expected NaN, got {actual}");
            return;
        }

        // Comparing bits tells -0f from 0f, which a plain comparison treats as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    private static void Write(IKeyValueStore store, string written)
    {
        // The text is a kind and a value with one space between, so "int 7" calls SetInt with 7;
        // the value itself must hold no space.
        var (kind, text) = (written.Split(' ')[0], written.Split(' ')[1]);
        switch (kind)
        {
            case "string":
                store.SetString("key", text);
                break;
            case "int":
                store.SetInt("key", int.Parse(text));
                break;
            default:
                store.SetFloat("key", float.Parse(text));
                break;
        }
    }

    private static string Read(IKeyValueStore store, string kind) => kind switch
    {
        "string" => store.GetString("key", "default"),
        "int" => store.GetInt("key", 42).ToString(),
        _ => store.GetFloat("key", 4.5f).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContract
{
    private MemoryKeyValueStore? _store;

    // The same object is the next run's store: memory is all it has.
    protected override IKeyValueStore Open() => _store ??= new MemoryKeyValueStore();

    public override void Dispose()
    {
    }
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContract
{
    private TempFolder? _folder;

    protected override IKeyValueStore Open()
    {
        // The folder is made once and reused, so a reload opens the same file.
        _folder ??= new TempFolder();
        return new SqliteKeyValueStore(_folder.File(SettingsLocation.FileName));
    }

    public override void Dispose()
    {
        // The store is closed before its folder is deleted, since an open database file can block
        // the deletion.
        base.Dispose();
        _folder?.Dispose();
    }
}
