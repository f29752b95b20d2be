using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Sounds;

/// <summary>
/// The sounds of what the player does that has no sound of its own: taking a supply, a weapon or a carried object,
/// setting one down, eating, drinking, a medkit, reading a note, putting things into the chest or taking them out,
/// building and repairing, fitting a car part, pouring fuel, loading a shell or a round, changing the weapon in hand
/// and switching the torch. It watches the values
/// those actions change (the backpack's counters, the vitals, the chest, the notes found, the fence, the car) and
/// plays one clip at the player when one of them moves the way that action moves it. The first frame only takes the
/// values as they were loaded, so a scene starting is silent.
/// </summary>
public sealed class ActionSounds : Component, IFrame
{
    /// <summary>A 2D source the clips are played on.</summary>
    public AudioSource? source;
    /// <summary>The player's torch, clicked on and off.</summary>
    public GameObject? torch;

    /// <summary>The clip last played and how many have been played (the console and the tests read them).</summary>
    [RuntimeState] public string last = "";
    [RuntimeState] public int played;

    /// <summary>A rise of a vital in one frame that only an action gives (regeneration is far slower).</summary>
    public const float VitalJump = 5f;

    private const int Kinds = 9;
    private readonly int[] _carried = new int[Kinds];
    private readonly int[] _now = new int[Kinds];
    private bool _started;
    private int _chest, _notes, _built, _parts, _weapons, _garden, _shells, _rounds, _inHand;
    private bool _torchOn;
    private float _food, _water, _health, _carFuel, _generatorFuel;
    private GameObject? _held;
    private playerlife? _life;

    private BaseNewChest? _chestBox;
    private upravlenieZapiskami? _noteBook;
    private ZaborController? _fence;
    private Detali? _car;
    private ALLganControlller? _hands;

    private AudioClip? _pickup, _drop, _eat, _drink, _bandage, _paper, _hammer, _chestLid, _pour, _load;

    protected override void Alive()
    {
        _chestBox = Runtime.Objects.FindObjectOfType(typeof(BaseNewChest), includeInactive: true) as BaseNewChest;
        _noteBook = Runtime.Objects.FindObjectOfType(typeof(upravlenieZapiskami), includeInactive: true) as upravlenieZapiskami;
        _fence = Runtime.Objects.FindObjectOfType(typeof(ZaborController), includeInactive: true) as ZaborController;
        _car = Runtime.Objects.FindObjectOfType(typeof(Detali), includeInactive: true) as Detali;
        _life = Runtime.Objects.FindObjectOfType(typeof(playerlife), includeInactive: true) as playerlife;
        _hands = Runtime.Objects.FindObjectOfType(typeof(ALLganControlller), includeInactive: true) as ALLganControlller;
        _pickup = ClipFactory.Get(ClipFactory.Pickup);
        _drop = ClipFactory.Get(ClipFactory.Drop);
        _eat = ClipFactory.Get(ClipFactory.Eat);
        _drink = ClipFactory.Get(ClipFactory.Drink);
        _bandage = ClipFactory.Get(ClipFactory.Bandage);
        _paper = ClipFactory.Get(ClipFactory.Paper);
        _hammer = ClipFactory.Get(ClipFactory.Hammer);
        _chestLid = ClipFactory.Get(ClipFactory.ChestLid);
        _pour = ClipFactory.Get(ClipFactory.Pour);
        _load = ClipFactory.Get(ClipFactory.UiClick);
        _started = false;
    }

    public void Frame()
    {
        ReadCarried(_now);
        var chest = ChestTotal();
        var notes = _noteBook?.IndexZapisok ?? 0;
        var built = (_fence?.StroykaZabora ?? 0) + (_fence?.vishkiStroika ?? 0) + KvestNaGenerator.GeneratorStroika;
        var parts = _car?.SummaParts ?? 0;
        var weapons = ALLganControlller.buttonWeaponChoise;
        var garden = OgorodController.SemenaEst + OgorodController.LopataEst;
        var shells = gunshot.ammo;
        var rounds = AKGUN.AKloadammo;
        var held = Held();
        var inHand = _hands?.ChuseGun ?? 0;
        var torchOn = torch != null && torch.ActiveSelf;
        float food = playerlife.food, water = playerlife.water, health = playerlife.playerhp;
        float carFuel = Car.Fuel, generatorFuel = Generator.GeneratorFuel;

        if (_started)
        {
            var rose = false;
            var changed = false;
            for (var i = 0; i < Kinds; i++)
            {
                if (_now[i] > _carried[i]) rose = true;
                if (_now[i] != _carried[i]) changed = true;
            }
            var clip =
                notes > _notes ? _paper :
                // The chest: a thing moved between it and the backpack, or spent from it on building and repairs.
                chest != _chest ? (changed ? _chestLid : _hammer) :
                built > _built || parts > _parts ? _hammer :
                food >= _food + VitalJump ? _eat :
                water >= _water + VitalJump ? _drink :
                health >= _health + VitalJump && _now[2] < _carried[2] ? _bandage :
                carFuel > _carFuel + 0.5f || generatorFuel > _generatorFuel + 0.5f ? _pour :
                rose || weapons > _weapons || (held != null && held != _held) ? _pickup :
                (held == null && _held != null) || garden > _garden ? _drop :
                shells > _shells || rounds > _rounds || inHand != _inHand || torchOn != _torchOn ? _load :
                null;
            if (clip != null) Play(clip);
        }

        Array.Copy(_now, _carried, Kinds);
        _chest = chest;
        _notes = notes;
        _built = built;
        _parts = parts;
        _weapons = weapons;
        _garden = garden;
        _shells = shells;
        _rounds = rounds;
        _held = held;
        _inHand = inHand;
        _torchOn = torchOn;
        _food = food;
        _water = water;
        _health = health;
        _carFuel = carFuel;
        _generatorFuel = generatorFuel;
        _started = true;
    }

    private void Play(AudioClip clip)
    {
        last = clip.Name;
        played++;
        source?.PlayOneShot(clip);
    }

    /// <summary>The object in the player's hands (a car part, the generator, the seeds, the shovel), if any.</summary>
    private GameObject? Held()
    {
        var offered = playerlife.Offered;
        var hands = _life?.Ruki;
        return offered != null && hands != null && offered.Transform.Parent == hands ? offered : null;
    }

    private static void ReadCarried(int[] into)
    {
        into[0] = inventory.foodcall;
        into[1] = inventory.watercall;
        into[2] = inventory.medkitcall;
        into[3] = inventory.ammocall;
        into[4] = inventory.AKammocall;
        into[5] = inventory.striokacall;
        into[6] = inventory.fuelcall;
        into[7] = inventory.FuelCall;
        into[8] = inventory.batareikicall;
    }

    private int ChestTotal()
    {
        var c = _chestBox;
        return c == null ? 0 : c.chestfood + c.chestwater + c.chestmedkit + c.chestammo + c.chestAKammo + c.cheststroyka + c.chestfuel + c.chestFueLLL + c.chestBatareiki;
    }

    /// <summary>The object that plays the action sounds: one 2D source at the listener.</summary>
    public static void AddTo(SceneBuilder b, ObjectBuilder torch)
    {
        var o = b.Object("ActionSounds");
        o.With<AudioSource>(a => { a.spatialBlend = 0f; a.volume = 0.7f; });
        o.Add<ActionSounds>().Set(nameof(source), o.Ref<AudioSource>()).Set(nameof(ActionSounds.torch), torch);
    }
}
