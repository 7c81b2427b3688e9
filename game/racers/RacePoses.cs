using Engine;

/// <summary>
/// The race's end poses of a racer's figure, from its animator: "victory" (flag, or trigger)
/// raises the arms and makes the figure hop; the trigger "end" ends the race pose, and with
/// "victory" set the figure cheers, otherwise it falls on its back and lies still. Walking again
/// stands it back up. One per figure.
/// </summary>
public sealed class RacePoses : IPoseDriver
{
    bool ended;
    bool endedInVictory;

    public string VictoryParameter { get; set; } = FizzoArrival.VictoryParameter;
    public string EndParameter { get; set; } = FizzoArrival.EndTrigger;

    public void Advance(SkinnedMeshRenderer figure, Animator animator, float dt)
    {
        var victory = animator.GetBool(VictoryParameter) || animator.GetTrigger(VictoryParameter);
        if (animator.ConsumeTrigger(EndParameter))
        {
            ended = true;
            endedInVictory = victory;
        }
        if (ended && animator.GetBool(figure.WalkingParameter))
        {
            ended = false;
            animator.ResetTrigger(VictoryParameter);
        }
        var cheering = ended ? endedInVictory : victory;
        figure.Cheer = Mathf.MoveTowards(figure.Cheer, cheering ? 1f : 0f, dt * 4f);
        figure.Fallen = Mathf.MoveTowards(figure.Fallen, ended && !endedInVictory ? 1f : 0f, dt * 2.5f);
    }
}
