namespace Fletch.Engine.Tests.Diagnostics;

/// <summary>The engine log never fails the code that writes a line.</summary>
public sealed class LogTests
{
    [Fact]
    public void A_sink_whose_writer_was_closed_does_not_throw_into_the_caller()
    {
        // A run in the same process captured its output in a writer and closed it when it ended.
        var writer = new StringWriter();
        writer.Dispose();
        Log.Sink = (_, line) => writer.WriteLine(line);
        try
        {
            Log.Always(global::Fletch.Engine.Diagnostics.LogLevel.Error, "a damaged file was set aside");
            Log.Error("and one more line");
        }
        finally
        {
            Log.Reset();
        }
    }
}
