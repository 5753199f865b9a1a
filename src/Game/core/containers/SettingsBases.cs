namespace VModules.EditorGoodies
{
    /// <summary>A folder of the project named in a settings asset.</summary>
    [Serializable]
    public class FolderReference
    {
        public string GUID = string.Empty;
        public string Path = string.Empty;
    }
}

namespace Containers
{
    /// <summary>Base of settings assets told when custom object templates change; it adds nothing at run time.</summary>
    public abstract class CustomTemplatesListener
    {
        public enum Status
        {
            Changed = 0,
            Removed = 1,
        }
    }
}
