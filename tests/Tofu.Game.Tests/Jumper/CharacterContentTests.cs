/*
 * Checks that the game's content is complete and distinguishable: avatar and pet prefabs named by
 * the data table, the combo chimes, and a list of named sounds. The table test walks the avatar
 * sheet and instantiates what its rows name, while the sound tests load clips by path. Table data
 * is cached statically, so the cache is cleared before and after each test. Pitch is measured from
 * the raw WAV bytes by counting zero crossings.
 */
using System.Buffers.Binary;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Jumper;

public sealed class CharacterContentTests : IDisposable
{
    public CharacterContentTests()
    {
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
    }

    public void Dispose() => SpreadsheetDataManager.ClearCache();

    [Fact]
    public void EveryAvatarAndPetOfTheTableHasAModelAndEveryAvatarLooksDifferent()
    {
        using var host = new HeadlessHost();
        CharacterTemplates.RegisterAll();
        var looks = new HashSet<AvatarStyle>();
        foreach (var row in SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet))
        {
            // Rows of other categories are passed over, and so is the default pet.
            if (row.Category == AvatarCategory.Avatar)
            {
                var model = Instantiation.Instantiate(Resources.LoadPrefab("Avatars/" + row.prefabName), System.Numerics.Vector3.Zero);
                Assert.NotNull(model);
                Assert.NotNull(model!.GetComponent<Animator>());
                Assert.NotNull(model.GetComponent<ModelEventReceiver>());
                Assert.NotNull(model.Transform.FindDeep(AvatarModels.PetSeatName));
                // Checked both ways: an angel without a halo fails, and so does a halo on anyone
                // else.
                Assert.Equal(row.IsAngel, model.Transform.FindDeep("Halo") is not null);
                // Add returns false when an equal style is already in the set, so two avatars with
                // the same look fail here.
                Assert.True(looks.Add(AvatarStyles.Avatar(row.prefabName)), row.prefabName + " looks like another avatar");
                EngineObject.DestroyImmediate(model);
            }
            else if (row.Category == AvatarCategory.Pet && row.id != Const.DefaultPetId)
            {
                var pet = Instantiation.Instantiate(Resources.LoadPrefab("Pets/" + row.prefabName), System.Numerics.Vector3.Zero);
                Assert.NotNull(pet?.GetComponent<Pet>());
                EngineObject.DestroyImmediate(pet);
            }
        }
        // Keeps the test from passing on an empty or badly shortened table.
        Assert.True(looks.Count >= 20);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ComboChimesRiseInPitchFromTheFirstToTheTwelfth()
    {
        using var host = new HeadlessHost();
        float last = 0;
        for (int i = 1; i <= 12; i++)
        {
            var file = AudioClip.Load($"Sounds/SE/combo_{i:00}")?.FilePath;
            Assert.NotNull(file);
            float pitch = ZeroCrossingsPerSecond(File.ReadAllBytes(file!));
            // The 3 % margin lies well below a semitone (about 6 %), so a semitone step passes
            // while a repeated pitch fails.
            Assert.True(pitch > last * 1.03f, $"combo_{i:00} is not higher than the one before ({pitch} vs {last})");
            last = pitch;
        }
    }

    [Theory]
    [InlineData("SE/se_03_power_up")]
    [InlineData("SE/decision5")]
    [InlineData("SE/jump")]
    [InlineData("SE/landing")]
    [InlineData("SE/hit")]
    [InlineData("SE/button")]
    [InlineData("BGM/main")]
    public void EveryNamedSoundLoadsAsAClip(string path)
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.Load("Sounds/" + path);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.1f, 30f);
        Assert.Empty(host.Warnings);
    }

    // Over the first 0.05 s: the root note alone, before the second note of the chime comes in.
    static float ZeroCrossingsPerSecond(byte[] wav)
    {
        // Assumes a plain 44-byte WAV header, with the sample rate at byte 24, followed by 16-bit
        // mono samples.
        const int start = 44;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        // A twentieth of a second, for example 2205 samples at 44100 Hz, or fewer if the data ends
        // sooner.
        int n = Math.Min(rate / 20, (wav.Length - start) / 2);
        int crossings = 0;
        short prev = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(start));
        for (int i = 1; i < n; i++)
        {
            short s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(start + i * 2));
            if ((prev < 0) != (s < 0)) crossings++;
            prev = s;
        }
        // A wave crosses zero twice per cycle: 44 crossings in 0.05 s give 440 Hz. One crossing
        // more or less shifts the result by 10 Hz.
        return crossings / 2f / 0.05f;
    }
}
