/*
 * Shows one level's slot in the HUD's step row, which ProgressionSteps.Init drives. Marker and pin
 * are set independently, and an unassigned reference is skipped.
 */
using Engine;

namespace Kelvra;

/// <summary>One slot of the world step row: a base picture, a current or done marker and a boss or bonus pin.</summary>
public class LevelProgressionStep : Behaviour
{
    public Transform? parent;
    public UIImage? levelStepImage;
    public UIImage? levelStepCurrentLvlImage;
    public UIImage? levelStepCompleteLvlImage;
    public GameObject? bossPinObject;
    public GameObject? bonusPinObject;

    protected override void OnEnable()
    {
        if (parent is not null) parent.LocalScale = Vector3.One;
    }

    public void DoShow(bool show) => GameObject.SetActive(show);

    public void DoEmpty() => Mark(current: false, done: false);

    public void DoCurrent() => Mark(current: true, done: false);

    public void DoFill() => Mark(current: false, done: true);

    /// <summary>
    /// Swaps the current marker for the done one when the level is completed; the pin stays as it
    /// was.
    /// </summary>
    public void DoComplete() => DoFill();

    public void SetNonePin() => Pins(boss: false, bonus: false);

    public void SetBossPin() => Pins(boss: true, bonus: false);

    public void SetBonusPin() => Pins(boss: false, bonus: true);

    /// <summary>
    /// Writes both markers on each call, so the last call wins: Init fills the current slot, then
    /// DoCurrent replaces that.
    /// </summary>
    void Mark(bool current, bool done)
    {
        if (levelStepImage is not null) levelStepImage.Color = Color.White;
        levelStepCurrentLvlImage?.GameObject.SetActive(current);
        levelStepCompleteLvlImage?.GameObject.SetActive(done);
    }

    /// <summary>
    /// Sets both pins so that a slot laid out again drops its previous pin.
    /// </summary>
    void Pins(bool boss, bool bonus)
    {
        bossPinObject?.SetActive(boss);
        bonusPinObject?.SetActive(bonus);
    }
}
