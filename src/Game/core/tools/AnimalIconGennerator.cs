using Engine;
using Engine.Scene;

namespace CoreFramework;

/// <summary>
/// The animal icon generator.
/// Writes one icon per animal template of the <see cref="AnimalCreator"/> on the same node, named "ai_" + the
/// template's name, into <see cref="outPutPath"/>, by placing each under the <see cref="IconGenerator"/>'s preview
/// root in turn.
/// </summary>
public class AnimalIconGennerator : MonoBehaviour
{
    /// <summary>The output directory.</summary>
    public string outPutPath = "";

    private GameObject? _copy;

    /// <summary>Writes the icons; returns how many were written. The last copy stays in the scene.</summary>
    public int genIconFiles()
    {
        var templates = GetComponent<AnimalCreator>()?.animalTemplates;
        if (templates == null || templates.Count == 0)
            return 0;
        var generator = IconGenerator.Instance;
        if (generator == null || generator.previewRoot == null)
        {
            Debug.LogError("AnimalIconGennerator: no IconGenerator with a preview root in the scene");
            return 0;
        }
        Directory.CreateDirectory(outPutPath);
        var written = 0;
        foreach (var template in templates)
        {
            if (template == null)
                continue;
            // At once: a copy destroyed at the end of the frame would still be in this frame's renders.
            if (_copy != null)
                Object.DestroyImmediate(_copy);
            _copy = Object.Instantiate(template.gameObject, generator.previewRoot);
            _copy.name = template.name;
            generator.genPreview();
            if (generator.SavePreview(Path.Combine(outPutPath, "ai_" + _copy.name + ".png")))
                written++;
        }
        return written;
    }
}
