using Tofu.Tools.SoundSynth;

// Writes every sound the game plays as 16-bit mono WAV files.
// Usage: SoundSynth [output folder]   (default: src/Game/Resources/Sounds of the repository)
string root = args.Length > 0 ? args[0] : FindDefaultRoot();
int written = 0;
foreach (var (path, samples) in SoundBank.All())
{
    string file = Path.Combine(root, path + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    Wav.Write(file, samples, Synth.Rate);
    written++;
    Console.WriteLine($"{path}.wav  {samples.Length / (float)Synth.Rate:0.00}s");
}
Console.WriteLine($"{written} files in {root}");
return 0;

static string FindDefaultRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TofuTower.slnx"))) dir = dir.Parent;
    if (dir is null) throw new InvalidOperationException("Run from inside the repository or pass the output folder.");
    return Path.Combine(dir.FullName, "src", "Game", "Resources", "Sounds");
}
