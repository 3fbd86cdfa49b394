namespace Engine;

/// <summary>
/// A component that checks its data fields once the file that holds it is read, before anything
/// wakes: what a field names (a clip, a state) must exist, and a fault is reported at load rather
/// than at first use mid-game. Called once per file read, not for copies made by Instantiate.
/// </summary>
public interface ICheckData
{
    /// <summary>Reports what does not fit through <paramref name="check"/>; the component keeps its values.</summary>
    void CheckData(DataCheck check);
}
