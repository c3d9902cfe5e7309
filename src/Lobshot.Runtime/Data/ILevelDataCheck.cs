namespace Lobshot.Runtime.Data;

/// <summary>
/// A check of the loaded level data as a whole, for facts that span files (for example two lists that must agree).
/// Concrete classes in the registered assemblies are found and run once, after every scene and template is read;
/// throw <see cref="LevelDataException"/> with the file and JSON path of the fault.
/// <see cref="LevelData.ActiveComponents"/> walks what a template will hold once built.
/// </summary>
public interface ILevelDataCheck
{
    void Check(LevelData data);
}
