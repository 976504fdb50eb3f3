/// <summary>Shows the styled log operations once at start.</summary>
public class DebugExamples : Behaviour
{
    /// <summary>
    /// Each call builds its styled string in full, nesting tags by plain concatenation, then passes
    /// it to DoLog, which discards it, so this runs the formatting but prints nothing.
    /// </summary>
    protected override void Start()
    {
        TolvUtility.LogSuccess(SceneObject, "Tolv forever!");
        TolvUtility.LogError(SceneObject, TolvUtility.Italic("Tolv forever!"));
        TolvUtility.Log(SceneObject, TolvUtility.Color("Forever", "blue") + TolvUtility.Color("Tolv!", "orange"));
        TolvUtility.Log(SceneObject, TolvUtility.Bold("Tolv!"));
        TolvUtility.Log(SceneObject, TolvUtility.Italic("Tolv"));
        TolvUtility.Log(SceneObject, TolvUtility.Color("Tolv", "yellow"));
    }
}
