using RicochetRun.Platform.Physics;

/// <summary>A volume that switches off whatever enters it: what falls or flies off the level goes quietly.</summary>
public class ShapeShredder : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.SceneObject.SetActive(false);
}
