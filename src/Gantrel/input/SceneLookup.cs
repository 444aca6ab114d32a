namespace Gantrel.Input;

using Gantrel.Engine.Core;

/// <summary>Finds scene objects by name, inactive ones included: pointers switch their objects off while unused.</summary>
internal static class SceneLookup
{
    public static SceneObject? Find(string name) =>
        EngineHost.Current.Scene.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name && !o.IsDestroyed);
}
