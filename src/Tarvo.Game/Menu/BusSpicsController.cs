using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Menu;

/// <summary>
/// The customization of one vehicle model, in the garage and in the levels alike: it shows the
/// vehicle's saved rims, mirror colour, flag and horn, and sounds the horn. The choices are the
/// vehicle's saved keys; this component only reads them.
/// </summary>
public sealed class BusSpicsController : Behaviour
{
    /// <summary>The vehicle (as in the garage) whose choices this model shows.</summary>
    public int busIndex;

    /// <summary>The model's own sound source; the engine loop plays on it too.</summary>
    public AudioSource? audioSource;

    /// <summary>The rim of every wheel: all show the same rim.</summary>
    public MeshRenderer?[] allrims = [];

    /// <summary>The rim options: option k's mesh is the one shown.</summary>
    public MeshRenderer?[] allRimsMeshes = [];

    public Sprite?[] flagsWithSequnce = [];

    /// <summary>The flag on the model: a textured quad carried by a pole.</summary>
    public MeshRenderer? flagSprite;

    public AudioClip?[] allHorns = [];

    /// <summary>The model's own mirror material: a choice shows on this model only.</summary>
    public Material? mirrorMate;

    /// <summary>The mirror colour options; only their colour is used.</summary>
    public Material?[] allMirrorMats = [];

    public AudioClip? selectedHornAudio;
    public int selectedFlag, selectedMirror, selectedHorn, selectedRim;

    /// <summary>Scenes below this build index are the splash and the menu: the horn sounds from the model there.</summary>
    private const int FirstLevelScene = 2;

    public override void Start()
    {
        Guard.Run(() => audioSource = GetComponent<AudioSource>(), nameof(Start));
        ResetBus();
    }

    /// <summary>
    /// Reads the four saved choices and shows them. Each part is applied on its own, so one bad
    /// saved index cannot keep the others from showing; an index outside its options shows option 0.
    /// </summary>
    public void ResetBus()
    {
        Guard.Run(() =>
        {
            selectedFlag = SaveStore.GetInt(SaveKeys.PlayerSelectedFlag(busIndex));
            selectedMirror = SaveStore.GetInt(SaveKeys.PlayerSelectedMirror(busIndex));
            selectedHorn = SaveStore.GetInt(SaveKeys.PlayerSelectedHorn(busIndex));
            selectedRim = SaveStore.GetInt(SaveKeys.PlayerSelectedRim(busIndex));
        }, nameof(ResetBus));
        Guard.Run(() => ApplyRims(Saved(selectedRim, allRimsMeshes.Length, "rim")), nameof(SelectRims));
        Guard.Run(() => ApplyMirror(Saved(selectedMirror, allMirrorMats.Length, "mirror")), nameof(SelectMirror));
        Guard.Run(() => ApplyFlag(Saved(selectedFlag, flagsWithSequnce.Length, "flag"), FlagsUnlocked), nameof(SelectFlag));
        Guard.Run(() => ApplyHorn(Saved(selectedHorn, allHorns.Length, "horn")), nameof(SelectHorn));
    }

    /// <summary>A saved index, or option 0 (logged) when it is outside the options.</summary>
    private int Saved(int index, int options, string part)
    {
        if (index >= 0 && index < options) return index;
        Debug.Log($"vehicle {busIndex}: saved {part} option {index} is not one of its {options}; showing option 0");
        return 0;
    }

    private static bool FlagsUnlocked => SaveStore.GetInt(SaveKeys.FlagUnlocked) != 0;

    public void SelectRims(int k) => Guard.Run(() => ApplyRims(k), nameof(SelectRims));

    public void SelectMirror(int k) => Guard.Run(() => ApplyMirror(k), nameof(SelectMirror));

    public void SelectFlag(int k) => Guard.Run(() => ApplyFlag(k, FlagsUnlocked), nameof(SelectFlag));

    /// <summary>Shows flag k whatever the unlock holds (a preview); the second argument is not used.</summary>
    public void SelectFlag(int k, bool shown) => Guard.Run(() => ApplyFlag(k, true), nameof(SelectFlag));

    public void SelectHorn(int k) => Guard.Run(() => ApplyHorn(k), nameof(SelectHorn));

    /// <summary>Re-reads the saved mirror choice and shows it.</summary>
    public void AsignMat() => Guard.Run(() =>
    {
        selectedMirror = SaveStore.GetInt(SaveKeys.PlayerSelectedMirror(busIndex));
        ApplyMirror(selectedMirror);
    }, nameof(AsignMat));

    /// <summary>
    /// Sounds horn k once: from the model in the menu, from the level manager's horn source in a
    /// level. A horn still sounding is neither restarted nor doubled.
    /// </summary>
    public void PlayHorn(int k) => Guard.Run(() =>
    {
        var clip = Option(allHorns, k) ?? throw new InvalidOperationException($"horn option {k} has no clip");
        if (SceneManager.GetActiveScene().buildIndex >= FirstLevelScene && GameManager.instance is { } gm && gm && gm.playHornAudioSource is { } horn)
        {
            if (!horn.isPlaying) horn.PlayOneShot(clip);
            return;
        }
        if (audioSource is not { } own) return;
        if (HornSounding(own)) return;
        own.PlayOneShot(clip);
    }, nameof(PlayHorn));

    /// <summary>The model's source also plays the engine loop, so only a horn one-shot counts as the horn sounding.</summary>
    private bool HornSounding(AudioSource source)
    {
        foreach (var h in allHorns)
            if (h is not null && source.IsPlayingOneShot(h)) return true;
        return false;
    }

    // ---- applying one option ----

    private void ApplyRims(int k)
    {
        var mesh = Option(allRimsMeshes, k)?.mesh ?? throw new InvalidOperationException($"rim option {k} has no mesh");
        foreach (var rim in allrims)
            if (rim is not null) rim.mesh = mesh;
        selectedRim = k;
    }

    private void ApplyMirror(int k)
    {
        var colour = (Option(allMirrorMats, k) ?? throw new InvalidOperationException($"mirror option {k} has no material")).color;
        if (mirrorMate is not null) mirrorMate.color = colour;
        selectedMirror = k;
    }

    private void ApplyFlag(int k, bool shown)
    {
        if (flagSprite is null) return;
        if (!shown)
        {
            flagSprite.gameObject.SetActive(false);
            return;
        }
        var sprite = Option(flagsWithSequnce, k) ?? throw new InvalidOperationException($"flag option {k} has no picture");
        flagSprite.gameObject.SetActive(true);
        flagSprite.material.mainTexture = sprite;
        selectedFlag = k;
    }

    private void ApplyHorn(int k)
    {
        selectedHornAudio = Option(allHorns, k) ?? throw new InvalidOperationException($"horn option {k} has no clip");
        selectedHorn = k;
    }

    private static T? Option<T>(T?[] options, int k) where T : class =>
        k >= 0 && k < options.Length ? options[k] : throw new ArgumentOutOfRangeException(nameof(k), k, $"option {k} of {options.Length}");
}
