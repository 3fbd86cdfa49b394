namespace Talvane.Host;

internal static class Program
{
    private static int Main() => 0;
}
