using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

/// <summary>
/// Thousands of damaged save files, each loaded through the profile: nothing may escape or hang, a file
/// that does not load is moved aside whole, and whatever loads must fit the save's slots and ranges.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SaveSystem _saves;

    public SaveFileFuzzTests()
    {
        _saves = new SaveSystem(_folder.Path, new LinesLog());
    }

    public void Dispose() => _folder.Dispose();

    private static byte[] Valid()
    {
        var data = SaveRecordFormatTests.Sample();
        for (var i = 0; i < data.cartCars.Length; i += 3)
            data.cartCars[i] = $"Car_{i} (Card)";
        return PlayerDataWriter.Write(data);
    }

    private static IEnumerable<byte[]> Damaged(int seed)
    {
        var valid = Valid();
        var random = new Random(seed);

        for (var length = 0; length < valid.Length; length++)
            yield return valid[..length];

        for (var i = 0; i < 1500; i++)
        {
            var copy = (byte[])valid.Clone();
            for (var flips = random.Next(1, 5); flips > 0; flips--)
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            yield return copy;
        }

        for (var i = 0; i < 300; i++)
        {
            // A changed byte next to a record boundary, or a random 32-bit value over a length or id.
            var copy = (byte[])valid.Clone();
            var at = random.Next(copy.Length - 4);
            BitConverter.TryWriteBytes(copy.AsSpan(at), random.Next(4) switch
            {
                0 => int.MaxValue,
                1 => int.MinValue,
                2 => -1,
                _ => random.Next(),
            });
            yield return copy;
        }

        for (var i = 0; i < 500; i++)
        {
            var noise = new byte[random.Next(0, 2048)];
            random.NextBytes(noise);
            // Half of them behind a valid header, so the decoder gets past the first check.
            if (i % 2 == 0 && noise.Length > 17)
                valid.AsSpan(0, 17).CopyTo(noise);
            yield return noise;
        }

        // Huge lengths: a library name claiming 2 GiB, a member count of int.MaxValue.
        yield return [.. valid[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. "x"u8];
        var classStart = valid.AsSpan().IndexOf("PlayerData"u8) + "PlayerData".Length;
        var hugeCount = (byte[])valid.Clone();
        BitConverter.TryWriteBytes(hugeCount.AsSpan(classStart), int.MaxValue);
        yield return hugeCount;

        yield return NrbfBuilder.DeepNesting(1_000);
        yield return NrbfBuilder.DeepNesting(100_000);
    }

    [Fact]
    public async Task Damaged_files_load_as_a_record_that_fits_or_are_moved_aside_unchanged()
    {
        var path = _saves.SavePath;
        var count = 0;

        // A hang shows up as a failure here instead of a test run that never ends.
        await Task.Run(() =>
        {
            foreach (var bytes in Damaged(seed: 20240611))
            {
                File.WriteAllBytes(path, bytes);
                var data = _saves.LoadPlayer();
                var aside = _saves.SetAsidePath;

                if (data is null)
                {
                    Assert.False(File.Exists(path));
                    Assert.Equal(bytes, File.ReadAllBytes(aside!));
                }
                else
                {
                    Assert.Null(PlayerDataCheck.Problem(data));
                    var profile = new GlobalControl();
                    File.WriteAllBytes(path, PlayerDataWriter.Write(data));
                    profile.LoadPlayer(_saves);
                    Assert.Null(profile.OverfullLists());
                }

                if (aside != null && File.Exists(aside))
                    File.Delete(aside);
                count++;
            }
        }).WaitAsync(TimeSpan.FromMinutes(3));

        Assert.True(count > 3000, $"only {count} files tried");
    }
}
