using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The opening errand's stage on the first map (axe taken, shotgun note read, keys taken, safe opened, shotgun taken),
/// and what each of the first stages shows: the errand's note and the safe's keys.
/// </summary>
public class KvestController : Component, IFixedStep
{
    /// <summary>Opening quest stage, 0 to 5; saved as "AllKvestController".</summary>
    [Live] public static int KvestAllController;

    public GameObject? Zapiska1;
    public GameObject? SaveKeys1;

    protected override void Alive()
    {
        KvestAllController = 0;
        Save.Load(Keys.AllKvestController, ref KvestAllController);
    }

    public void FixedStep()
    {
        switch (KvestAllController)
        {
            case 0:
                Zapiska1?.SetActive(false);
                SaveKeys1?.SetActive(false);
                break;
            case 1:
                Zapiska1?.SetActive(true);
                SaveKeys1?.SetActive(false);
                break;
            case 2:
                Zapiska1?.SetActive(false);
                SaveKeys1?.SetActive(true);
                break;
        }
    }

    /// <summary>Sets the stage outright, writes it and flushes (the errand's objects call it).</summary>
    public static void SetStage(int stage)
    {
        KvestAllController = stage;
        Save.Set(Keys.AllKvestController, stage);
        Save.Flush();
    }
}
