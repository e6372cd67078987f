using System.Diagnostics;
using Tofu.Tools.SoundSynth;

// Writes every sound the game plays: effects as 16-bit mono WAV at 22050 Hz, music as mono
// Ogg Vorbis at 32000 Hz (encoded by oggenc from Debian's vorbis-tools).
// Usage: SoundSynth [output folder]   (default: src/Game/Resources/Sounds of the repository)
string root = args.Length > 0 ? args[0] : FindDefaultRoot();
int written = 0;
foreach (var sound in SoundBank.All())
{
    Synth.Rate = sound.IsMusic ? SoundBank.MusicRate : SoundBank.EffectRate;
    var samples = sound.Make();
    string stem = Path.Combine(root, sound.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
    string file = sound.IsMusic ? WriteOgg(stem, samples, Synth.Rate) : WriteWav(stem, samples, Synth.Rate);
    // One file per sound: an older copy in the other format would be found first.
    foreach (var ext in new[] { ".wav", ".ogg" })
        if (!file.EndsWith(ext, StringComparison.Ordinal) && File.Exists(stem + ext)) File.Delete(stem + ext);
    written++;
    Console.WriteLine($"{sound.Path}{Path.GetExtension(file)}  {samples.Length / (float)Synth.Rate:0.00}s  {new FileInfo(file).Length / 1024} KiB");
}
Console.WriteLine($"{written} files in {root}");
return 0;

static string WriteWav(string stem, float[] samples, int rate)
{
    string file = stem + ".wav";
    Wav.Write(file, samples, rate);
    return file;
}

static string WriteOgg(string stem, float[] samples, int rate)
{
    string file = stem + ".ogg";
    string wav = stem + ".source.wav";
    string temp = file + ".tmp";
    Wav.Write(wav, samples, rate);
    try
    {
        // Fixed arguments, no shell; a fixed stream serial keeps the output the same run after run.
        var start = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--quiet", "-q", "1", "--serial", "1", "-o", temp, wav }) start.ArgumentList.Add(a);
        Process? p;
        try
        {
            p = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("oggenc was not found: install vorbis-tools (apt-get install vorbis-tools) to make the music.");
        }
        if (p is null) throw new InvalidOperationException("oggenc could not be started.");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed on {wav}: {err}");
        File.Move(temp, file, overwrite: true);
    }
    finally
    {
        File.Delete(wav);
        if (File.Exists(temp)) File.Delete(temp);
    }
    return file;
}

static string FindDefaultRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TofuTower.slnx"))) dir = dir.Parent;
    if (dir is null) throw new InvalidOperationException("Run from inside the repository or pass the output folder.");
    return Path.Combine(dir.FullName, "src", "Game", "Resources", "Sounds");
}
