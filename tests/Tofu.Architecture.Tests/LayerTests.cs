/*
 * Guards the layering in two ways. One test loads the compiled assemblies of the upper layers and
 * checks the names they reference; the others scan C# source text for the marker strings of the
 * graphics and physics libraries. The scans share one path: SourceFiles lists a folder below
 * RepoRoot, Mentions searches a file line by line, and Under exempts the engine folder that may
 * use the library.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tofu.Architecture.Tests;

/// <summary>The game talks to the graphics and physics libraries only through the engine.</summary>
public sealed class LayerTests
{
    static readonly string[] GraphicsMarkers = { "Raylib_cs", "Raylib-cs", "SkiaSharp", "Svg.Skia" };
    static readonly string[] PhysicsMarkers = { "nkast.Aether", "tainicom.Aether", "Aether.Physics2D" };

    /// <summary>
    /// The path of this source file is filled in when the tests are built, and two folders up from
    /// its directory is the root. Moving this file to another depth means changing the "..", ".."
    /// here.
    /// </summary>
    static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    public static TheoryData<string> UpperLayers => new() { "Tofu.Game", "Tofu.Publisher", "Tofu.Toolkit", "Tofu.Platform" };

    [Theory]
    [MemberData(nameof(UpperLayers))]
    public void UpperLayersReferenceNeitherGraphicsNorPhysicsLibraries(string assemblyName)
    {
        // GetReferencedAssemblies lists direct references, so an upper layer may still reach the
        // libraries indirectly through the engine.
        var asm = Assembly.Load(assemblyName);
        var refs = asm.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Aether", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("SkiaSharp", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("src/Game")]
    [InlineData("src/Publisher")]
    [InlineData("src/Toolkit")]
    [InlineData("src/Platform")]
    [InlineData("src/Desktop")]
    public void UpperLayerSourcesNameNeitherLibrary(string folder)
    {
        var offenders = SourceFiles(folder)
            .Where(f => Mentions(f, GraphicsMarkers) || Mentions(f, PhysicsMarkers))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void InsideTheEngineOnlyTheBackendUsesGraphicsAndOnlyPhysicsUsesAether()
    {
        var engine = Path.Combine(RepoRoot(), "src", "Engine");
        var graphicsOutside = SourceFiles("src/Engine")
            .Where(f => Mentions(f, GraphicsMarkers) && !Under(f, Path.Combine(engine, "Backend")))
            .ToList();
        var physicsOutside = SourceFiles("src/Engine")
            .Where(f => Mentions(f, PhysicsMarkers) && !Under(f, Path.Combine(engine, "Physics")))
            .ToList();
        Assert.Empty(graphicsOutside);
        Assert.Empty(physicsOutside);
    }

    static IEnumerable<string> SourceFiles(string folder)
    {
        var dir = Path.Combine(RepoRoot(), folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // The separators on both sides make this match whole folder names: "obj" is left out,
        // "objects" is not.
        return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                     && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// The separator added to the folder keeps a sibling out: "Backend" does not cover
    /// "BackendTools/A.cs".
    /// </summary>
    static bool Under(string file, string dir) =>
        Path.GetFullPath(file).StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Skips lines that begin with a comment, so prose may name a library. A marker in a comment
    /// that follows code on its line still counts.
    /// </summary>
    static bool Mentions(string file, string[] markers)
    {
        foreach (var line in File.ReadLines(file))
        {
            var code = line.TrimStart();
            if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith("///", StringComparison.Ordinal)) continue;
            foreach (var m in markers)
                if (code.Contains(m, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
