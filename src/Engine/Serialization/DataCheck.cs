namespace Engine;

/// <summary>Where a component's <see cref="ICheckData.CheckData"/> reports: one line naming the file, object, component and field.</summary>
public readonly struct DataCheck
{
    private readonly string _where;

    internal DataCheck(string file, string objectName, string component)
    {
        _where = file + ": object '" + objectName + "', component '" + component + "'";
    }

    /// <summary>Something that plays on, but probably not as meant (a clip name the table lacks).</summary>
    public void Warning(string field, string message) => Log.Warning(Line(field, message));

    /// <summary>Something that cannot work.</summary>
    public void Error(string field, string message) => Log.Error(Line(field, message));

    // The object's name and the message's values come from the file: the line escapes what would break it.
    private string Line(string field, string message) => LineText.Escape(_where + ", field '" + field + "': " + message);
}
