using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The 1900-second day: switches the four lighting setups, counts survived days, starts the day's rain,
/// and on one night in seven brings the fog.
/// </summary>
public class AltSunCikle : Component, IFixedStep
{
    /// <summary>Seconds into the day: morning to 300, day to 900, evening to 1200, night to 1900.</summary>
    [Live] public static float dayCicletimer;
    [Live] public static int DaySurvive;
    /// <summary>1 while a rain is running.</summary>
    [Live] public static int StopR;

    public GameObject? Sun1Utro;
    public GameObject? Sun2den;
    public GameObject? Sun3vecher;
    public GameObject? Sun4noch;
    public GameObject? Sun1UtroH;
    public GameObject? Sun2denH;
    public GameObject? Sun3vecherH;
    public UiLabel? textday;
    public int DayCicle;
    public int DayintCicle;
    public GameObject? Rain;
    public int fst;
    public int rainon;
    public int stopSaveDay;

    /// <summary>Where the day's phases end: morning, day, evening; the night runs from the evening's end to the day's.</summary>
    public const float MorningEnd = 300f, NoonEnd = 900f, EveningEnd = 1200f, DayLength = 1900f;
    public const float NightStart = EveningEnd, NightEnd = DayLength;

    /// <summary>Night is the span strictly between 1200 and 1900 seconds into the day; every reader of night asks here.</summary>
    public static bool IsNightAt(float timer) => timer > NightStart && timer < NightEnd;
    /// <summary>Strictly between 0 and the night's start.</summary>
    public static bool IsDayAt(float timer) => timer > 0f && timer < NightStart;
    /// <summary>Whether it is night now.</summary>
    public static bool IsNight => IsNightAt(dayCicletimer);

    protected override void Alive()
    {
        stopSaveDay = 0;
        fst = 0;
        rainon = 2;
        StopR = 0;
        DayintCicle = Random.Range(0, (int)DayLength);
        DaySurvive = 1;
        Save.Load(Keys.DaySurvive, ref DaySurvive);
        dayCicletimer = 0f;
        Save.Load(Keys.SunCikletimer, ref dayCicletimer);
    }

    public void FixedStep()
    {
        var t = Time.DeltaTime;
        DayCicle = (int)MathF.Round(dayCicletimer, MidpointRounding.ToEven);

        if (DayCicle == DayintCicle && StopR == 0 && rainon >= 2)
        {
            Rain?.SetActive(true);
            DayintCicle = Random.Range(0, (int)DayLength);
            StopR = 1;
            rainon = Random.Range(0, 3);
        }

        textday?.SetNumber(DaySurvive);
        dayCicletimer += t;
        ApplyPhase(dayCicletimer);

        if (dayCicletimer > DayLength && stopSaveDay == 0)
        {
            dayCicletimer = 0f;
            DaySurvive += 1;
            Save.Set(Keys.DaySurvive, DaySurvive);
            Save.Flush();
            stopSaveDay = 1;
        }

        var timer = dayCicletimer;
        if (IsNightAt(timer))
        {
            stopSaveDay = 0;
            if (fst == 0)
            {
                var draw = Random.Range(0, 7);
                fst = 1;
                if (draw == 2) Runtime.Settings.Fog = true;
            }
        }
        if (IsDayAt(timer))
        {
            Runtime.Settings.Fog = false;
            fst = 0;
        }
    }

    private void ApplyPhase(float time)
    {
        if (time > 0f && time < MorningEnd) Show(Sun1Utro, Sun1UtroH);
        else if (time > MorningEnd && time < NoonEnd) Show(Sun2den, Sun2denH);
        else if (time > NoonEnd && time < EveningEnd) Show(Sun3vecher, Sun3vecherH);
        else if (IsNightAt(time)) Show(Sun4noch, null);
    }

    private void Show(GameObject? a, GameObject? b)
    {
        Set(Sun1Utro, a, b);
        Set(Sun2den, a, b);
        Set(Sun3vecher, a, b);
        Set(Sun4noch, a, b);
        Set(Sun1UtroH, a, b);
        Set(Sun2denH, a, b);
        Set(Sun3vecherH, a, b);
    }

    private static void Set(GameObject? o, GameObject? a, GameObject? b) => o?.SetActive(o == a || o == b);
}

/// <summary>A bed: sleeping brings the morning back (no day is counted).</summary>
public class Sonvosemhour : Component, ITapped
{
    public void Tapped()
    {
        AltSunCikle.dayCicletimer = 0f;
        messages.Post("You slept until morning");
    }
}

/// <summary>A slowly turning sun that remembers its angle.</summary>
public class Suncicle : Component, IFixedStep
{
    public float Sunrotx;
    public float Sunroty;
    public float Sunrotz;
    public float TimeToSleep;
    public float suntimer;

    // The angle about the first axis, followed here: a full turn cannot be read back from Euler angles unambiguously.
    private float _angleX;

    protected override void Alive()
    {
        Sunrotx = -0.1f;
        TimeToSleep = 5f;
        suntimer = 10f;
        var q = transform.LocalRotation;
        _angleX = EulerMath.Wrap(2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI);
        if (Save.Has(Keys.QuaX))
        {
            _angleX = Save.GetFloat(Keys.QuaX);
            transform.LocalEulerAngles = new System.Numerics.Vector3(_angleX, 0f, 0f);
        }
    }

    /// <summary>The sun's current angle about its first axis, in degrees [0, 360).</summary>
    public float AngleX => EulerMath.Wrap(_angleX);

    public void FixedStep()
    {
        var t = Time.DeltaTime;
        if (Sunrotx == -50f)
        {
            TimeToSleep -= t;
            if (TimeToSleep <= 1f)
            {
                Sunrotx = -0.1f;
                TimeToSleep = 5f;
            }
        }
        transform.Rotate(new System.Numerics.Vector3(Sunrotx, Sunroty, Sunrotz) * t);
        _angleX += Sunrotx * t;
        suntimer -= t;
        if (suntimer <= 0f)
        {
            Save.Set(Keys.QuaX, AngleX);
            Save.Flush();
            suntimer = 10f;
        }
    }
}

/// <summary>The night-mode switch: a darker game with the torch on and the base lamps off.</summary>
public class nightmere : Component
{
    [Live] public static int nightmereok;

    public GameObject? night;

    protected override void Alive() => Stored();

    /// <summary>
    /// The night mode as stored ("nightmere", 0 when absent), made the live value too. Its readers take it from here
    /// when they come alive, so they see the stored mode whether or not this switch came alive before them (on the first
    /// visit after start-up the live value is still the previous scene's).
    /// </summary>
    public static int Stored() => nightmereok = Save.GetInt(Keys.nightmere);

    public void nighton()
    {
        nightmereok = 1;
        Save.Set(Keys.nightmere, nightmereok);
        Save.Flush();
        night?.SetActive(true);
    }

    public void nightoff()
    {
        nightmereok = 0;
        Save.Set(Keys.nightmere, nightmereok);
        Save.Flush();
        night?.SetActive(false);
    }
}

/// <summary>Shows the base lamps unless night mode is on.</summary>
public class nightmerepriem : Component
{
    public GameObject? lampall;

    protected override void Alive() => lampall?.SetActive(nightmere.Stored() == 0);
}
