namespace Talvane;

/// <summary>Makes planner actions by kind. Stand-in: it makes none yet.</summary>
public static class GOAPActionFactory
{
    public static GOAPAction? Create(E_GOAPAction kind, Agent owner) => null;
}
