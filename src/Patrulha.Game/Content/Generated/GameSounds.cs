using System.Collections.Concurrent;
using Patrulha.Engine;
using D = Patrulha.Game.Content.Generated.SoundDesigns;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// Every sound the game synthesises, as mono 22050 Hz clips. The tables of the shared effects player keep
/// the field names and index order it uses; each table is synthesised on first use, once per process (thread-safe).
/// </summary>
public static class GameSounds
{
    public const int SampleRate = SoundBuffer.DefaultRate;

    /// <summary>The voice-menu lines, in button order.</summary>
    public static IReadOnlyList<string> VoiceLineTexts { get; } =
    [
        "Parado! Polícia!", "Mãos ao alto!", "Preciso de reforço!", "Vamos, vamos, vamos!",
        "Cobre a retaguarda!", "Ele fugiu!", "Perdeu, playboy!", "Valeu, equipe!",
    ];

    private static Lazy<PcmClip[]> Table(params Func<PcmClip>[] makers) => new(() => makers.Select(m => m()).ToArray());

    private static readonly Lazy<PcmClip[]> Buttons = Table(D.Click, D.Back, D.CashBurst, D.Confirm, D.AmmoRefill);
    private static readonly Lazy<PcmClip[]> Deaths = Table(D.Death, D.Kill, D.KillFeed, D.PlayerEnteredOrLeft, D.ItemCollected);
    private static readonly Lazy<PcmClip[]> Insignias = Table(D.KillStreak, D.DeathStreak, D.RankPromotion);
    private static readonly Lazy<PcmClip[]> Damage = Table(() => D.Hit(0), () => D.Hit(1), () => D.Hit(2));
    private static readonly Lazy<PcmClip[]> Cobom = Table(D.RadioAtmBlown, D.RadioCarAlarm);
    private static readonly Lazy<PcmClip[]> Flags = Table(D.FlagCaptured, D.FlagLost);
    private static readonly Lazy<PcmClip[]> Weather = Table(D.StormLoop);
    private static readonly Lazy<PcmClip[]> Music = Table(MusicComposer.MenuTheme);
    private static readonly Lazy<VoiceLine[]> Voice = new(() =>
        VoiceLineTexts.Select((text, i) => new VoiceLine(text, D.VoiceLine(text, i))).ToArray());
    private static readonly Lazy<PcmClip[]> Sirens = Table(
        D.SirenWail, D.SirenYelp, D.SirenHiLo, D.SirenPhaser, () => D.Explosion("Car Explosion Sting", 451, 2.0f),
        D.AirHorn, D.Rumbler, D.SirenPiercer, D.SirenTwoTone);
    private static readonly Lazy<PcmClip[]> Car = Table(D.CarHorn, D.CarAlarm);
    private static readonly Lazy<PcmClip[]> CarExplosion = Table(D.CarIgnition, () => D.Explosion("Car Explosion", 421), D.CarDeflation);
    private static readonly Lazy<PcmClip[]> Impacts = Table(Enumerable.Range(0, 6).Select(i => (Func<PcmClip>)(() => D.BulletImpact(i))).ToArray());
    private static readonly Lazy<PcmClip[]> Atm = Table(D.C4Arming, () => D.Explosion("ATM Explosion", 611));
    private static readonly Lazy<PcmClip[]> Street = Table(D.TyreFire, MusicComposer.SoundBoxBeat, D.ShortCircuit);

    /// <summary>Interface and pick-up cues: 0 click, 1 back, 2 cash bursting from the machine, 3 confirm, 4 ammunition refill.</summary>
    public static IReadOnlyList<PcmClip> ClipButtons => Buttons.Value;

    /// <summary>0 the local player died, 1 the local player killed, 2 kill-feed entry, 3 a player entered or left, 4 item collected.</summary>
    public static IReadOnlyList<PcmClip> DeathSounds => Deaths.Value;

    /// <summary>0 kill streak, 1 death streak, 2 rank promotion.</summary>
    public static IReadOnlyList<PcmClip> InsigniaSounds => Insignias.Value;

    /// <summary>Three variants of being hit.</summary>
    public static IReadOnlyList<PcmClip> DamageSounds => Damage.Value;

    /// <summary>Police radio cues: 0 the cash machine was blown open, 1 a car alarm went off.</summary>
    public static IReadOnlyList<PcmClip> SfxCobom => Cobom.Value;

    /// <summary>0 flag captured, 1 flag lost.</summary>
    public static IReadOnlyList<PcmClip> FlagSounds => Flags.Value;

    /// <summary>0 the storm ambience (loops).</summary>
    public static IReadOnlyList<PcmClip> WeatherEffects => Weather.Value;

    /// <summary>The menu theme, a 24 s loop.</summary>
    public static PcmClip MenuMusic => Music.Value[0];

    /// <summary>The voice-menu lines with their radio-chatter clips (each clip is named after its text).</summary>
    public static IReadOnlyList<VoiceLine> VoiceLines => Voice.Value;

    /// <summary>
    /// The police car's clips by entry: 0-3 sirens (wail, yelp, hi-lo, phaser), 4 explosion sting,
    /// 5-6 alerts (air horn, rumbler), 7-8 sirens (piercer, two-tone). Sirens loop.
    /// </summary>
    public static IReadOnlyList<PcmClip> SirenClips => Sirens.Value;

    /// <summary>A common car's horn (loops while held).</summary>
    public static PcmClip CarHorn => Car.Value[0];

    /// <summary>A car's alarm.</summary>
    public static PcmClip CarAlarm => Car.Value[1];

    /// <summary>0 ignition (its length is the wait before the blast), 1 explosion, 2 deflation.</summary>
    public static IReadOnlyList<PcmClip> CarExplosionSounds => CarExplosion.Value;

    /// <summary>Six bullet impacts on a car.</summary>
    public static IReadOnlyList<PcmClip> BulletImpacts => Impacts.Value;

    /// <summary>The cash machine's own clips: 0 the charge arming, 1 the explosion.</summary>
    public static IReadOnlyList<PcmClip> AtmEffects => Atm.Value;

    /// <summary>A burning tyre (loops).</summary>
    public static PcmClip TyreFire => Street.Value[0];

    /// <summary>The street sound box's beat (loops).</summary>
    public static PcmClip SoundBoxMusic => Street.Value[1];

    /// <summary>The sound box short-circuiting when shot.</summary>
    public static PcmClip ShortCircuit => Street.Value[2];

    /// <summary>Every table by its resource folder, in index order.</summary>
    public static IEnumerable<(string Folder, IReadOnlyList<PcmClip> Clips)> Tables()
    {
        yield return ("Sounds/ClipButtons", ClipButtons);
        yield return ("Sounds/DeathSounds", DeathSounds);
        yield return ("Sounds/InsigniaSounds", InsigniaSounds);
        yield return ("Sounds/DamageSounds", DamageSounds);
        yield return ("Sounds/SfxCobom", SfxCobom);
        yield return ("Sounds/FlagSounds", FlagSounds);
        yield return ("Sounds/WeatherEffects", WeatherEffects);
        yield return ("Sounds/Music", [MenuMusic]);
        yield return ("Sounds/Voice", VoiceLines.Select(v => v.Clip).ToArray());
        yield return ("Sounds/Siren", SirenClips);
        yield return ("Sounds/Car", [CarHorn, CarAlarm]);
        yield return ("Sounds/CarExplosion", CarExplosionSounds);
        yield return ("Sounds/BulletImpacts", BulletImpacts);
        yield return ("Sounds/Atm", AtmEffects);
        yield return ("Sounds/Street", [TyreFire, SoundBoxMusic, ShortCircuit]);
    }

    /// <summary>Every clip with its resource path ("Sounds/DeathSounds/1 Kill"); the index prefix keeps folders in table order.</summary>
    public static IEnumerable<(string Path, PcmClip Clip)> All()
    {
        foreach (var (folder, clips) in Tables())
            for (int i = 0; i < clips.Count; i++) yield return ($"{folder}/{i} {clips[i].Name}", clips[i]);
    }

    /// <summary>Makes every clip loadable by its path as an engine <see cref="AudioClip"/>.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (path, clip) in All()) store.Register(path, Clips.Of(clip));
    }

    /// <summary>
    /// The same tables as engine clips, for audio sources and the effects player. Each clip is converted
    /// once and the same <see cref="AudioClip"/> is handed out afterwards.
    /// </summary>
    public static class Clips
    {
        private static readonly ConcurrentDictionary<PcmClip, AudioClip> Converted = new(ReferenceEqualityComparer.Instance);

        private static Lazy<AudioClip[]> Map(Func<IEnumerable<PcmClip>> table) => new(() => table().Select(Of).ToArray());

        private static readonly Lazy<AudioClip[]> Buttons = Map(() => GameSounds.ClipButtons);
        private static readonly Lazy<AudioClip[]> Deaths = Map(() => GameSounds.DeathSounds);
        private static readonly Lazy<AudioClip[]> Insignias = Map(() => GameSounds.InsigniaSounds);
        private static readonly Lazy<AudioClip[]> Damage = Map(() => GameSounds.DamageSounds);
        private static readonly Lazy<AudioClip[]> Cobom = Map(() => GameSounds.SfxCobom);
        private static readonly Lazy<AudioClip[]> Flags = Map(() => GameSounds.FlagSounds);
        private static readonly Lazy<AudioClip[]> Weather = Map(() => GameSounds.WeatherEffects);
        private static readonly Lazy<AudioClip[]> Voice = Map(() => GameSounds.VoiceLines.Select(v => v.Clip));
        private static readonly Lazy<AudioClip[]> Sirens = Map(() => GameSounds.SirenClips);
        private static readonly Lazy<AudioClip[]> CarExplosion = Map(() => GameSounds.CarExplosionSounds);
        private static readonly Lazy<AudioClip[]> Impacts = Map(() => GameSounds.BulletImpacts);
        private static readonly Lazy<AudioClip[]> Atm = Map(() => GameSounds.AtmEffects);

        /// <summary>The engine clip of a generated clip (converted on first request).</summary>
        public static AudioClip Of(PcmClip clip) => Converted.GetOrAdd(clip, c => c.ToAudioClip());

        public static IReadOnlyList<AudioClip> ClipButtons => Buttons.Value;
        public static IReadOnlyList<AudioClip> DeathSounds => Deaths.Value;
        public static IReadOnlyList<AudioClip> InsigniaSounds => Insignias.Value;
        public static IReadOnlyList<AudioClip> DamageSounds => Damage.Value;
        public static IReadOnlyList<AudioClip> SfxCobom => Cobom.Value;
        public static IReadOnlyList<AudioClip> FlagSounds => Flags.Value;
        public static IReadOnlyList<AudioClip> WeatherEffects => Weather.Value;
        public static AudioClip MenuMusic => Of(GameSounds.MenuMusic);
        /// <summary>In the order of <see cref="VoiceLineTexts"/>.</summary>
        public static IReadOnlyList<AudioClip> VoiceLines => Voice.Value;
        public static IReadOnlyList<AudioClip> SirenClips => Sirens.Value;
        public static AudioClip CarHorn => Of(GameSounds.CarHorn);
        public static AudioClip CarAlarm => Of(GameSounds.CarAlarm);
        public static IReadOnlyList<AudioClip> CarExplosionSounds => CarExplosion.Value;
        public static IReadOnlyList<AudioClip> BulletImpacts => Impacts.Value;
        public static IReadOnlyList<AudioClip> AtmEffects => Atm.Value;
        public static AudioClip TyreFire => Of(GameSounds.TyreFire);
        public static AudioClip SoundBoxMusic => Of(GameSounds.SoundBoxMusic);
        public static AudioClip ShortCircuit => Of(GameSounds.ShortCircuit);
    }
}
