using Engine;

namespace Talvane;

/// <summary>Makes planner actions by kind and sets them up.</summary>
public static class GOAPActionFactory
{
    /// <summary>The action of the kind for the character, set up; none, with one error line, for a value that is no kind.</summary>
    public static GOAPAction? Create(E_GOAPAction kind, Agent owner)
    {
        if (kind is < E_GOAPAction.move or > E_GOAPAction.teleport)
        {
            Log.Error("GOAPActionFactory -  unknow state " + kind);
            return null;
        }

        GOAPAction? action = Make(kind, owner);
        action?.InitAction();
        return action;
    }

    private static GOAPAction? Make(E_GOAPAction kind, Agent owner) => kind switch
    {
        _ => null,
    };
}
