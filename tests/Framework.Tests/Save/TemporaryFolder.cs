namespace Fletch.Framework.Tests.Save;

/// <summary>A fresh folder under the system temporary folder, deleted with its content on dispose.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    private readonly TempFolder m_folder = new("save-tests");

    public string Path => m_folder.Path;

    public string File(string name) => m_folder.File(name);

    public void Dispose() => m_folder.Dispose();
}
