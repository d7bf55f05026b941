/*
 * Builds the text of two YAML scenes by joining constant blocks with generated ceiling lamps. Both
 * public methods join in the same order: a comment line, the shared settings, then an object list
 * that the lamps extend. Because the pieces are joined as plain text, each must end in a newline
 * and keep the list's two-space indentation. Nothing here writes a file or keeps state; the caller
 * gets a string.
 */
namespace CharGen;

/// <summary>The character scenes: every character of the tables in a row under office lights, and a
/// small room where one character is knocked down, lies and gets up.</summary>
internal static class Scenes
{
    /// <summary>
    /// The blank line before the closing quotes gives the value its final newline, so the
    /// "objects:" that follows starts its own line.
    /// </summary>
    private const string Office = """
        settings:
          AmbientLight: [0.3, 0.31, 0.34]
          BackgroundColor: [0.1, 0.11, 0.13]

        """;

    /// <summary>
    /// Returns list items only, so it must be appended while the "objects:" list is still open. The
    /// step must be above zero or the loop would not end.
    /// </summary>
    private static string CeilingLights(float fromX, float toX, float z, float step)
    {
        var sb = new System.Text.StringBuilder();
        int i = 0;
        // The 0.01 margin keeps the last lamp if repeated float addition lands just past toX. From
        // -9 to 9 in steps of 3 gives seven lamps, numbered 0 to 6.
        for (float x = fromX; x <= toX + 0.01f; x += step, i++)
        {
            sb.Append($"  - name: Ceiling Light {i}\n    position: [{Node.N(x)}, 3.2, {Node.N(z)}]\n");
            sb.Append("    components:\n      - { type: Light, Type: Point, Color: [1, 0.95, 0.85], Intensity: 1.1, Range: 9 }\n");
            sb.Append("      - { type: MeshRenderer, Shape: Box, Color: [1, 0.98, 0.9], Emission: [0.9, 0.88, 0.8] }\n");
            // Four spaces put the scale on the lamp object itself, beside its components, not
            // inside the renderer.
            sb.Append("    scale: [1.2, 0.05, 0.5]\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The desk group is turned 180 degrees, so the desk's local z of 0.47 lands at world z -3.07,
    /// between the guard and the camera at -6.8.
    /// </summary>
    public static string Showcase() =>
        "# Written by tools/CharGen: every character of the tables stands in a row, dressed by the character loader.\n" + Office +
        """
        objects:
          - name: Main Camera
            tag: MainCamera
            position: [0, 1.9, -6.8]
            rotation: [7, 0, 0]
            components:
              - { type: Camera, FieldOfView: 62 }
          - name: Window Light
            rotation: [40, -25, 0]
            components:
              - { type: Light, Type: Directional, Color: [0.75, 0.8, 0.9], Intensity: 0.45 }
          - name: Floor
            tag: Floor
            scale: [2.4, 1, 1.4]
            components:
              - { type: MeshRenderer, Shape: Plane, Color: [0.42, 0.43, 0.45] }
              - { type: BoxCollider, size: [10, 0.1, 10], center: [0, -0.05, 0] }
          - name: Back Wall
            position: [0, 1.75, 4]
            scale: [24, 3.5, 0.2]
            components:
              - { type: MeshRenderer, Shape: Box, Color: [0.78, 0.77, 0.72] }
          - name: Showcase
            components:
              - { type: GameIntegrater }
              - { type: CharacterShowcase, spacing: 1.1, rowDepth: 2.2 }

        """ + CeilingLights(-9f, 9f, 0.5f, 3f) + GuardAtDesk;

    // The scripted actor in front of the row, facing the camera across a desk that his right hand rests on.
    private const string GuardAtDesk = """
          - name: Guard Desk
            position: [2.5, 0, -2.6]
            rotation: [0, 180, 0]
            children:
              - template: Characters/Actor/Guard01
              - name: Desk
                position: [0, 0.385, 0.47]
                scale: [1.2, 0.77, 0.5]
                components:
                  - { type: MeshRenderer, Shape: Box, Color: [0.45, 0.36, 0.26] }

        """;

    /// <summary>
    /// The step equals the whole span here, giving exactly two lamps, at x -1.5 and 1.5.
    /// </summary>
    public static string RagdollCheck() =>
        "# Written by tools/CharGen: one zombie is knocked down, lies, and gets up (headless test and screenshots).\n" + Office +
        """
        objects:
          - name: Main Camera
            tag: MainCamera
            position: [0.8, 1.5, -4.2]
            rotation: [10, 0, 0]
            components:
              - { type: Camera, FieldOfView: 60 }
          - name: Window Light
            rotation: [45, -30, 0]
            components:
              - { type: Light, Type: Directional, Color: [0.8, 0.82, 0.9], Intensity: 0.6 }
          - name: Floor
            tag: Floor
            scale: [2, 1, 2]
            components:
              - { type: MeshRenderer, Shape: Plane, Color: [0.4, 0.41, 0.43] }
              - { type: BoxCollider, size: [10, 0.1, 10], center: [0, -0.05, 0] }
          - name: Loader
            components:
              - { type: GameIntegrater }
              - { type: KnockDownCheck, character: ZOFFICE01, knockAt: 1, lieFor: 2.5, push: [2.2, 1, 0.5] }

        """ + CeilingLights(-1.5f, 1.5f, 0f, 3f);
}
