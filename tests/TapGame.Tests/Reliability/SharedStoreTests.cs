using Microsoft.Data.Sqlite;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>
/// Two stores on one file write it at once, each from its own writer thread: the program's claim on its data folder
/// keeps a second copy of the game out, but not another tool. Neither may fail, the file must stay whole, and no game
/// slot may end up with keys from two different saves.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class SharedStoreTests : IDisposable
{
    private const int Saves = 3000;

    private readonly StoredFile _file = new("shared");

    public void Dispose() => _file.Dispose();

    [Fact]
    public void Two_programs_on_one_store_keep_it_whole_and_every_slot_from_one_save()
    {
        var stores = new[] { 1, 2 }.Select(_ => new SqlitePreferences(_file.Path, new NullDebugLog()) { RetryAfter = TimeSpan.FromMilliseconds(5) }).ToArray();
        var random = new Random(11);
        try
        {
            for (var save = 1; save <= Saves; save++)
            {
                // One frame of one program: a whole slot written with the number of the save, then the frame's commit.
                var store = stores[random.Next(2)];
                foreach (var key in UserData.SlotKeysOf(random.Next(1, 5))!) store.SetInt(key, save);
                store.SetInt("Sounds", save);
                store.Commit();
                // Frames take time: the two writers take turns at the file instead of merging everything into one batch.
                if (save % 10 == 0) Thread.Sleep(1);
            }
            Assert.All(stores, s => Assert.True(SpinWait.SpinUntil(() => s.Flush(), TimeSpan.FromSeconds(10)), "a program could not store its saves"));
        }
        finally
        {
            foreach (var s in stores) s.Dispose();
        }

        var stored = StoredFile.ReadChecked(_file.Path);
        for (var game = 1; game <= 4; game++)
        {
            var slot = UserData.SlotKeysOf(game)!.Select(k => stored.GetValueOrDefault(k, -1)).ToArray();
            Assert.True(slot.Distinct().Count() == 1 && slot[0] > 0, $"game {game}'s slot holds keys of different saves: {string.Join(", ", slot)}");
        }
    }
}
