/*
 * Drives the generator from a single table: each row names a category, an id, a target peak and a
 * function that makes a Clip from a Noise. After the content folder is settled, the rows written
 * here are joined with those from other sound classes, then rendered one by one. Each clip is
 * seeded, made, levelled, written and measured before the next begins. The exit code is 1 when no
 * content folder is found and 0 when the run completes.
 */
using System.Globalization;
using SoundGen;

// Writes every synthesized clip to content/Sound/<category>/<id>.wav (16-bit mono PCM, 22050 Hz) and prints
// each clip's length, peak and RMS in dBFS. Output is deterministic: every clip seeds its noise from its name.
// Usage: dotnet run --project tools/SoundGen [-- <content folder>]

var content = args.Length > 0 ? args[0] : Engine.ContentPaths.FindShipped();
// Null can only come from the search, as a path given on the command line is taken as it is. A
// given folder that does not exist is created below along with its subfolders.
if (content is null)
{
    // Goes to standard error, apart from the clip report on standard output.
    Console.Error.WriteLine("content folder not found (run inside the repository or pass its path)");
    return 1;
}

// Category and id form both the file path and the noise seed, so renaming a row moves its file and
// also changes any noise in it. Keep each pair unique: a second row with the same pair would write
// to the same path. Peak is linear, with 1 as full scale. Make can be a method itself, a lambda
// that fixes extra arguments, or, as with ZombieSounds.Die(false, 0), the function returned by a
// call made while the table is built. ToArray runs the joined iterators once and gives the count
// for the final line.
var clips = new (string Category, string Id, float Peak, Func<Noise, Clip> Make)[]
{
    ("UI", "Computer3Tilt", 0.8f, UiSounds.Computer3Tilt),
    ("UI", "ComputerBip", 0.8f, UiSounds.ComputerBip),
    ("UI", "ComputerTextType", 0.7f, UiSounds.ComputerTextType),
    ("UI", "Notify", 0.8f, UiSounds.Notify),
    ("UI", "Reject", 0.8f, UiSounds.Reject),
    ("UI", "GetCoint", 0.8f, DoorSounds.Coin),
    ("UI", "DigitalAccept", 0.7f, n => DoorSounds.Tones(n, 0.5, 1568, 2093)),
    ("UI", "DigitalReject", 0.7f, n => DoorSounds.Tones(n, 0.3, 392, 311)),
    ("UI", "Type Xylocarillon", 0.6f, n => DoorSounds.Tones(n, 0.5, 1760)),
    ("UI", "AcceptAccess", 0.7f, n => DoorSounds.Tones(n, 0.5, 1318.5, 1760, 2349)),
    ("UI", "RejectAccess", 0.7f, n => DoorSounds.Tones(n, 0.25, 466, 466, 349)),
    ("UI", "UIButton2", 0.6f, n => DoorSounds.Tones(n, 0.4, 660)),
    ("UI", "CPUText", 0.5f, n => DoorSounds.Tones(n, 0.06, 1975)),
    ("UI", "NewCodeLine", 0.6f, n => DoorSounds.Tones(n, 0.2, 880, 1175)),
    ("Door", "Unlocked", 0.85f, n => DoorSounds.Latch(n, 180, 0.3)),
    ("Door", "Locked", 0.85f, n => DoorSounds.Latch(n, 120, 0.25)),
    ("Door", "LockTrigger", 0.7f, n => DoorSounds.Latch(n, 420, 0.12)),
    ("Door", "HandleOpen", 0.8f, n => DoorSounds.Latch(n, 240, 0.3)),
    ("Door", "HandleClose", 0.8f, n => DoorSounds.Latch(n, 150, 0.3)),
    ("Door", "PenelDoorOpen", 0.8f, n => DoorSounds.Latch(n, 260, 0.35)),
    ("Door", "PenelDoorLocked", 0.8f, n => DoorSounds.Latch(n, 110, 0.3)),
    ("Door", "ElevatorDing", 0.8f, DoorSounds.ElevatorDing),
    ("Door", "ElevatorSlide", 0.6f, n => DoorSounds.Slide(n, 300, 2.0, loop: true)),
    ("Door", "ElevatorClose", 0.8f, n => DoorSounds.Latch(n, 90, 0.35)),
    ("Door", "ElectricAutomaticSlide", 0.6f, n => DoorSounds.Slide(n, 420, 2.0, loop: true)),
    ("Door", "ElectricAutomaticClose", 0.8f, n => DoorSounds.Latch(n, 100, 0.3)),
    ("Door", "WoodDoorSlide", 0.6f, n => DoorSounds.Slide(n, 700, 0.9, loop: false)),
    ("Door", "WoodDoorClose", 0.85f, n => DoorSounds.Latch(n, 95, 0.35)),
    ("Door", "DoubleDoorSlide", 0.6f, n => DoorSounds.Slide(n, 650, 1.0, loop: false)),
    ("Door", "DoubleDoorClose", 0.85f, n => DoorSounds.Latch(n, 90, 0.35)),
    ("Door", "PassPrintDoorSlide", 0.6f, n => DoorSounds.Slide(n, 500, 0.9, loop: false)),
    ("Door", "PassPrintDoorClose", 0.85f, n => DoorSounds.Latch(n, 110, 0.3)),
    ("Door", "NumberPanelSlide", 0.6f, n => DoorSounds.Slide(n, 520, 0.9, loop: false)),
    ("Door", "NumberPanelClose", 0.85f, n => DoorSounds.Latch(n, 105, 0.3)),
    ("SFX", "DieScreen", 0.9f, EffectSounds.DieScreen),
    ("SFX", "SynthExplode", 0.9f, EffectSounds.SynthExplode),
    ("SFX", "Bomb18", 0.85f, ZombieSounds.ExplosionFast),
    ("SoundTrack", "Save Sound", 0.8f, MusicSounds.SaveSound),
    ("SoundTrack", "Annihilate_Loop", 0.85f, MusicSounds.AnnihilateLoop),
    ("SoundTrack", "Annihilate_End", 0.85f, MusicSounds.AnnihilateEnd),
    ("SoundTrack", "WarOfZombie_Opening", 0.85f, MusicSounds.WarOfZombieOpening),
    ("SoundTrack", "WarOfZombie_Loop", 0.85f, MusicSounds.WarOfZombieLoop),
    ("SoundTrack", "WarOfZombie_End", 0.85f, MusicSounds.WarOfZombieEnd),
    ("SoundTrack", "ReadyToAction_Loop", 0.85f, MusicSounds.ReadyToActionLoop),
    ("SoundTrack", "ReadyToAction_End", 0.85f, MusicSounds.ReadyToActionEnd),
    ("SoundTrack", "DKMiddleOST_Loop", 0.85f, MusicSounds.DKMiddleOSTLoop),
    ("SoundTrack", "DKMiddleOST_End", 0.85f, MusicSounds.DKMiddleOSTEnd),
    ("SoundTrack", "On The Hunt", 0.8f, MusicSounds.OnTheHunt),
    ("Environment", "LobbyAmbience", 0.5f, AmbienceSounds.LobbyAmbience),
    ("Environment", "OfficeAmbience", 0.5f, AmbienceSounds.OfficeAmbience),
    ("Environment", "UpperFloorAmbience", 0.5f, AmbienceSounds.UpperFloorAmbience),
    ("Environment", "StreetNoise", 0.6f, AmbienceSounds.StreetNoise),
    ("Environment", "LampBuzz", 0.5f, AmbienceSounds.LampBuzz),
    ("Environment", "ServerHum", 0.6f, AmbienceSounds.ServerHum),
    ("SFX", "HVElectric", 0.85f, ZombieSounds.HVElectric),
    ("SFX", "RotorLoop", 0.8f, VehicleSounds.RotorLoop),
    ("SFX", "EngineCrank", 0.8f, VehicleSounds.EngineCrank),
    ("SFX", "HeartBeat", 0.8f, ZombieSounds.HeartBeat),
    ("Explotion", "Explosion_Fast", 0.9f, ZombieSounds.ExplosionFast),
    ("Zombie", "EndAttack_0", 0.8f, ZombieSounds.EndAttack),
    ("Zombie", "Die_0", 0.85f, ZombieSounds.ElectricDie),
    ("Zombie", "Male_Die_0", 0.85f, ZombieSounds.Die(false, 0)),
    ("Zombie", "Male_Die_1", 0.85f, ZombieSounds.Die(false, 1)),
    ("Zombie", "Female_Die_0", 0.85f, ZombieSounds.Die(true, 0)),
    ("Zombie", "Female_Die_1", 0.85f, ZombieSounds.Die(true, 1)),
    ("Zombie", "Male_Wakeup_0", 0.8f, ZombieSounds.Wakeup(false, 0)),
    ("Zombie", "Male_Wakeup_1", 0.8f, ZombieSounds.Wakeup(false, 1)),
    ("Zombie", "Male_Wakeup_2", 0.8f, ZombieSounds.Wakeup(false, 2)),
    ("Zombie", "Male_BiteAttack_0", 0.8f, ZombieSounds.Bite(false, 0)),
    ("Zombie", "Male_BiteAttack_1", 0.8f, ZombieSounds.Bite(false, 1)),
    ("Zombie", "Male_BiteAttack_2", 0.8f, ZombieSounds.Bite(false, 2)),
    ("Zombie", "Male_BiteAttack_3", 0.8f, ZombieSounds.Bite(false, 3)),
    ("Zombie", "Female_Wakeup_0", 0.8f, ZombieSounds.Wakeup(true, 0)),
    ("Zombie", "Female_Wakeup_1", 0.8f, ZombieSounds.Wakeup(true, 1)),
    ("Zombie", "Female_Wakeup_2", 0.8f, ZombieSounds.Wakeup(true, 2)),
    ("Zombie", "Female_BiteAttack_0", 0.8f, ZombieSounds.Bite(true, 0)),
    ("Zombie", "Female_BiteAttack_1", 0.8f, ZombieSounds.Bite(true, 1)),
    ("Zombie", "Female_BiteAttack_2", 0.8f, ZombieSounds.Bite(true, 2)),
    ("Zombie", "Female_BiteAttack_3", 0.8f, ZombieSounds.Bite(true, 3)),
    ("Zombie", "Attack_0", 0.85f, ZombieSounds.Attack(0)),
    ("Zombie", "Attack_1", 0.85f, ZombieSounds.Attack(1)),
    ("Zombie", "Attack_2", 0.85f, ZombieSounds.Attack(2)),
    ("Zombie", "Attack_3", 0.85f, ZombieSounds.Attack(3)),
    ("Zombie", "Attack_4", 0.85f, ZombieSounds.Attack(4)),
}.Concat(WeaponSounds.All()).Concat(StorySounds.All())
    .Concat(FootstepSounds.All()).Concat(StuffSounds.All()).Concat(DoorKindSounds.All()).ToArray();

// Sums the sizes of the written files for the closing line.
long bytes = 0;
foreach (var (category, id, peak, make) in clips)
{
    // A fresh generator for each row, seeded from text such as "UI/Reject", keeps clips
    // independent: adding, removing or reordering rows leaves the noise of the others unchanged.
    // It also lets two rows share a maker yet differ, as Bomb18 and Explosion_Fast do.
    var clip = make(Noise.For(category + "/" + id));
    // The offset must go before Normalize, since shifting the samples moves their peak and would
    // undo the level just set.
    if (clip.Loop) clip.RemoveDc();
    clip.Normalize(peak);
    var path = Path.Combine(content, "Sound", category, id + ".wav");
    // Does nothing when the folder already exists, so rows of the same category can repeat it.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    Wav.Write(path, clip.Samples, Clip.Rate);
    // Read back after the write, so the total counts whole files, header included, and not just
    // sample data.
    bytes += new FileInfo(path).Length;
    // Peak and RMS are measured from the final samples, after levelling. The sum is a double
    // because adding many small squares in a float would lose precision.
    double sum = 0;
    float max = 0;
    foreach (var s in clip.Samples)
    {
        sum += s * s;
        max = MathF.Max(max, MathF.Abs(s));
    }
    // The square root of the mean square; a clip with no samples would give 0 / 0 and print as
    // NaN.
    double rms = Math.Sqrt(sum / clip.Length);
    // Levels become decibels through 20 * log10, so a peak of 0.8 prints as -1.9 and 0.5 as -6.0,
    // while pure silence would give negative infinity. The invariant culture keeps the decimal
    // point the same on every machine.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{category}/{id}: {clip.Seconds:0.000} s, peak {20 * Math.Log10(max):0.0} dBFS, rms {20 * Math.Log10(rms):0.0} dBFS{(clip.Loop ? ", loop" : "")}"));
}
// Divides by 1024 * 1024, so 3145728 bytes print as 3.00 MB; the clip count is the number of table
// rows.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total: {bytes / 1048576.0:0.00} MB in {clips.Length} clips"));
return 0;
