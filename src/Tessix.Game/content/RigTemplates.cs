/*
 * Creates each headset rig template and adds it to a host's registry.
 */
using Tessix.Engine;

namespace TessixLobby.Content;

/// <summary>Registers the headset rig templates with a host.</summary>
public static class RigTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        foreach (var create in new Func<ObjectTemplate>[]
        {
            OVRBasicsTemplate.Create, GvrBasicsTemplate.Create, OVRRootTemplate.Create,
            OVRPlayerRootTemplate.Create, GvrRootTemplate.Create, GvrSpectatorRootTemplate.Create, GazePointerRingTemplate.Create,
        })
        {
            // The name is known only once the template exists. One already registered under it is
            // kept, so calling Register again adds nothing twice.
            var template = create();
            if (!templates.Contains(template.Name))
                templates.Register(template);
        }
    }
}
