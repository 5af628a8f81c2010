namespace Rollbeat.ContentServer;

/// <summary>Finds the content folder: the repository's, the server's default root, or the one a release ships.</summary>
public static class ContentRoot
{
    public const string SolutionFile = "Rollbeat.slnx";
    public const string FolderName = "content";

    /// <summary>Walks up from <paramref name="start"/> to the folder holding the solution file and returns its content folder, or null.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, SolutionFile)))
            {
                var content = Path.Join(dir.FullName, FolderName);
                return Directory.Exists(content) ? content : null;
            }
        }
        return null;
    }

    /// <summary>The content folder shipped beside a released program in <paramref name="programFolder"/>, or null.</summary>
    public static string? Beside(string programFolder)
    {
        var content = Path.Join(Path.GetFullPath(programFolder), FolderName);
        return Directory.Exists(content) ? content : null;
    }
}
