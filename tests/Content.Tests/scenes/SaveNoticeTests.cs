using CamberCity.DamagedSaves;
using CamberCity.Game.Core;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Storage;
using CamberCity.Testing;

namespace CamberCity.Content.Tests.Scenes;

/// <summary>The notice that progress cannot be saved: up in every scene while saving fails, gone once it works.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "camber-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }

    /// <summary>The game from its first frame, as the host starts it, over the given store.</summary>
    private static HeadlessGame Started(KeyValueStore store)
    {
        var game = new HeadlessGame(store, GameContent.Install);
        GameContent.Start(game.Engine);
        return game;
    }

    private static void ToTheCity(HeadlessGame game)
    {
        game.RunUntil(() => game.Engine.Ui.FindButton("Free Roam") is not null, 10f);
        game.Press("Free Roam");
        game.RunUntil(() => game.Engine.Ui.FindButton("Ride Stats") is not null, 10f);
    }

    [Fact]
    public void A_save_that_works_shows_no_notice_anywhere()
    {
        using var log = new Log(console: false);
        using var store = KeyValueStore.Open(Path.Combine(_dir, "save.db"), log);
        using var game = Started(store);
        game.Frames(3);
        Assert.False(game.TextShown("Progress cannot be saved"));
        ToTheCity(game);
        Assert.False(game.TextShown("Progress cannot be saved"));
    }

    [Fact]
    public void A_save_that_cannot_be_made_shows_the_notice_in_the_boot_screen_the_garage_and_the_city()
    {
        // A save whose folder is a file: nothing can be made there, for any user.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
        using var log = new Log(console: false);
        using var store = KeyValueStore.Open(Path.Combine(_dir, "blocker", "save.db"), log);
        using var game = Started(store);

        game.Frames(3);
        Assert.True(game.TextShown(SaveNotice.WriteFailedText), "boot screen");
        game.RunUntil(() => game.Engine.Ui.FindButton("Free Roam") is not null, 10f);
        Assert.True(game.TextShown(SaveNotice.WriteFailedText), "garage");
        ToTheCity(game);
        Assert.True(game.TextShown(SaveNotice.WriteFailedText), "city");
    }

    [FullDiskFact]
    public void A_disk_that_fills_while_playing_shows_the_notice_until_a_save_gets_through_and_nothing_is_lost()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        DamagedSaveCases.MountSmallDisk(data, "size=192k");
        try
        {
            var path = Path.Combine(data, "save.db");
            var filler = Path.Combine(data, "filler");
            using (var log = new Log(console: false))
            using (var store = KeyValueStore.Open(path, log))
            using (var game = Started(store))
            {
                game.RunUntil(() => game.Engine.Ui.FindButton("Free Roam") is not null, 10f);
                Assert.False(game.TextShown("Progress cannot be saved"));

                DamagedSaveCases.FillDisk(filler);
                // The player keeps earning: enough changed keys that the commit needs pages the disk has not got.
                for (int i = 0; i < 400; i++) game.Store.SetString("note " + i, new string('n', 200));
                game.Store.SetInt(SaveKeys.Money, 12_345);
                game.Frames(2);
                Assert.True(game.TextShown(SaveNotice.DiskFullText));
                ToTheCity(game);
                Assert.True(game.TextShown(SaveNotice.DiskFullText), "the notice stays up in the city");

                File.Delete(filler);
                game.Frames(2);
                Assert.False(game.TextShown("Progress cannot be saved"));
                Assert.False(game.Store.HasChanges);
            }
            using var quiet = new Log(console: false);
            using var reopened = KeyValueStore.Open(path, quiet);
            Assert.Equal(12_345, reopened.GetInt(SaveKeys.Money));
            Assert.True(reopened.HasKey("note 399"));
        }
        finally
        {
            DamagedSaveCases.UnmountSmallDisk(data);
        }
    }
}

/// <summary>Needs a small tmpfs it can fill (root with the right to mount); skipped with the reason elsewhere.</summary>
internal sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!DamagedSaveCases.CanMakeUnwritable(full: true, out var why)) Skip = why;
    }
}
