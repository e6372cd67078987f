using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Content;

public sealed class CollectibleArtTests : IDisposable
{
    public CollectibleArtTests()
    {
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
    }

    public void Dispose() => SpreadsheetDataManager.ClearCache();

    [Fact]
    public void EveryCollectibleHasItsOwnIconFromExistingPicturesAndASilhouette()
    {
        using var host = new HeadlessHost();
        CollectibleArt.RegisterIconTemplates();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in TofuTemplates.AvatarTable())
        {
            var look = CollectibleArt.Of(row);
            Assert.Same(look, CollectibleArt.Find(row.id));
            Assert.Equal(CollectibleArt.IconFolder(row.Category) + row.prefabName, look.IconPath);
            Assert.StartsWith(row.Category switch
            {
                AvatarCategory.Avatar => "AvatarIcons/",
                AvatarCategory.Background => "BackgroundIcons/",
                AvatarCategory.Pet => "PetIcons/",
                _ => "StackObjectIcons/",
            }, look.IconPath);
            var icon = Instantiation.Instantiate(Resources.LoadPrefab(look.IconPath), System.Numerics.Vector3.Zero);
            Assert.Same(look.Icon, icon?.GetComponent<Image>()?.sprite);
            EngineObject.DestroyImmediate(icon);

            // Every picture an icon is made of is a file the game ships, inside the icon's square.
            Assert.NotNull(look.Icon.Layers);
            Assert.NotEmpty(look.Icon.Layers!);
            foreach (var layer in look.Icon.Layers!)
                Assert.True(Resources.ResolveFile(layer.ResourcePath) is not null, $"{row.prefabName}: no picture {layer.ResourcePath}");
            // The layers name the look: two items drawn from the same parts in the same colours would look alike.
            string key = string.Join(";", look.Icon.Layers!.Select(l => $"{l.ResourcePath}@{l.Position}x{l.Size}:{l.Tint}"));
            Assert.False(seen.TryGetValue(key, out var twin), $"{row.prefabName} has the same icon as {twin}");
            seen[key] = row.prefabName;

            Assert.Equal(CollectibleArt.SilhouetteColor, look.Silhouette.Silhouette);
            Assert.NotEqual(look.Icon.ResourcePath, look.Silhouette.ResourcePath);
            Assert.Same(row.silhouette ? look.Silhouette : look.Icon, CollectibleArt.IconFor(row, owned: false));
            Assert.Same(look.Icon, CollectibleArt.IconFor(row, owned: true));
        }
        Assert.True(seen.Count >= 70);
        Assert.Null(CollectibleArt.Find(999999));
        Assert.Null(CollectibleArt.Find(Const.DefaultPetId)!.ModelPath);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void EveryOutfitPieceAndPetPartNamedByALookIsAShippedPicture()
    {
        using var host = new HeadlessHost();
        foreach (var w in CharacterArt.Hats.Values.Concat(CharacterArt.FaceWear.Values).Concat(CharacterArt.HairStyles.Values))
            Assert.True(Resources.ResolveFile(w.Sprite.ResourcePath) is not null, w.Sprite.ResourcePath);
        foreach (var s in CharacterArt.Outfits.Values)
            Assert.True(Resources.ResolveFile(s.ResourcePath) is not null, s.ResourcePath);
        // Names outside the lists (apartment residents) get made-up looks, which must name real pieces too.
        var madeUp = Enumerable.Range(0, 300).Select(i => "resident_" + i).ToList();
        foreach (var name in AvatarStyles.KnownAvatarNames.Concat(madeUp))
        {
            var style = AvatarStyles.Avatar(name);
            // A named piece that is not in the catalogue would silently leave her without it.
            if (style.hat is { } hat) Assert.True(CharacterArt.Hats.ContainsKey(hat), name + ": " + hat);
            if (style.face is { } face) Assert.True(CharacterArt.FaceWear.ContainsKey(face), name + ": " + face);
            if (style.outfit is { } outfit) Assert.True(CharacterArt.Outfits.ContainsKey(outfit), name + ": " + outfit);
            if (style.hairStyle is { } cut) Assert.True(CharacterArt.HairStyles.ContainsKey(cut), name + ": " + cut);
        }
        foreach (var name in AvatarStyles.KnownPetNames)
            foreach (var part in AvatarModels.PetParts(AvatarStyles.Pet(name)))
                Assert.True(Resources.ResolveFile(part.Sprite.ResourcePath) is not null, name + ": " + part.Sprite.ResourcePath);
        // Every cut is worn by someone, and made-up looks reach all of them.
        foreach (var cut in CharacterArt.HairStyles.Keys)
        {
            Assert.Contains(AvatarStyles.KnownAvatarNames, n => AvatarStyles.Avatar(n).hairStyle == cut);
            Assert.Contains(madeUp, n => AvatarStyles.Avatar(n).hairStyle == cut);
        }
        // The icons show only each stack object's first block; the other blocks' overlays ship too.
        foreach (var (name, looks) in TofuArt.StackObjects)
            foreach (var deco in looks.SelectMany(l => l.decos))
                Assert.True(Resources.ResolveFile(TofuArt.Deco(deco).ResourcePath) is not null, name + ": " + deco);
    }
}
