using CamberCity.DamagedSaves;

namespace CamberCity.Platform.Tests.Storage;

/// <summary>
/// The damaged-save cases that scripts/damaged-saves.sh prints, as assertions: a good save spoilt one way per case
/// and opened as the game opens it. Each case checks what was kept (see <see cref="DamagedSaveCases"/>).
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("own WAL after a kill")]
    [InlineData("random bytes")]
    [InlineData("truncated")]
    [InlineData("zero length")]
    [InlineData("wrong schema")]
    [InlineData("foreign WAL")]
    [InlineData("WAL without its save")]
    public void A_spoilt_save_is_carried_on_from_when_it_reads_and_set_aside_byte_for_byte_when_it_does_not(string damage) =>
        AssertKept(damage);

    [UnwritableFolderFact(full: false)]
    public void A_read_only_folder_shows_the_save_as_it_is_and_saves_the_change_once_it_can_be_written() =>
        AssertKept("read-only folder");

    [UnwritableFolderFact(full: true)]
    public void A_full_folder_shows_the_save_as_it_is_and_saves_the_change_once_there_is_room() =>
        AssertKept("full folder");

    [UnwritableFolderFact(full: true)]
    public void A_disk_that_fills_while_playing_keeps_every_change_in_memory_until_it_has_room_again() =>
        AssertKept("full while playing");

    private void AssertKept(string damage)
    {
        var result = DamagedSaveCases.Run(damage, _dir.File("case"));
        Assert.False(result.Skipped, result.Outcome);
        Assert.True(result.AsExpected, $"{result.Outcome}: {result.Kept}\n{string.Join("\n", result.Log)}");
    }
}

/// <summary>
/// A test that needs a folder it can make unwritable: an ordinary user's read-only folder, or for root (whom
/// permissions do not stop) a small tmpfs it may mount. Skipped, with the reason, where the machine allows neither.
/// </summary>
internal sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute(bool full)
    {
        if (!DamagedSaveCases.CanMakeUnwritable(full, out var why)) Skip = why;
    }
}
