/*
 * Supplies the cast that Program.Main turns into files. Templates yields a path and an AvatarPlan
 * for each model and zombie head, with Human filling in the plans of clothed figures.
 * CharactersTable and ZombiesTable return finished text, the latter assembled from Recipe and
 * Face. The parts are tied by name: a MODEL row's ID is the last segment of a template path, and a
 * GEN row's recipe is an ID in the zombie table, so a rename has to be made in both places.
 */
using System.Text;

namespace CharGen;

/// <summary>Who the game's characters are: the templates, the character table and the zombie recipes.</summary>
internal static class Roster
{
    private const char E = '\u221E', F = '\u00A4', I = '\u25CF', S = '\u25AA';

    /// <summary>Template path below content/ and what it holds.</summary>
    public static IEnumerable<(string Path, AvatarPlan Plan)> Templates(bool skinned)
    {
        // The MainPlayer role makes Avatar.Build add the player's controls, aim frame and tag. The
        // last arguments come in threes of part, texture and tint for shirt, pants and hair,
        // except that hair takes no texture.
        yield return ("Characters/Model/DK01", Human("Male", "MainPlayer", "Animator/MainCharAnim", "Animator/PlayerIK", "Male_Head01", "Skin01", "Human01",
            "[1, 0.95, 0.9]", "Shirt02", "Cloth03", "[0.35, 0.45, 0.6]", "Pants01", "Cloth04", "[0.25, 0.25, 0.3]", "Hair01", "[0.12, 0.09, 0.07]"));
        yield return ("Characters/Model/SRV01", Human("Male", "SupportCharacter", "Animator/SupportCharAnim", "Animator/SupportIK", "Male_Head02", "Skin03", "Human02",
            "[1, 1, 1]", "Shirt01", "Cloth01", "[0.9, 0.9, 0.85]", "Pants02", "Cloth05", "[0.45, 0.38, 0.28]", "Hair02", "[0.05, 0.05, 0.05]"));
        yield return ("Characters/Model/SRV02", Human("Male", "SupportCharacter", "Animator/SupportCharAnim", "Animator/SupportIK", "Male_Head01", "Skin04", "Human01",
            "[1, 1, 1]", "Shirt02", "Cloth02", "[0.75, 0.3, 0.25]", "Pants01", "Cloth04", "[0.2, 0.22, 0.35]", "Hair01", "[0.3, 0.22, 0.12]"));
        // The gender picks the skeleton file and the folder of the worn parts, but the head mesh
        // carries its gender in its own name, so both have to be changed together.
        yield return ("Characters/Model/SRV03", Human("Female", "SupportCharacter", "Animator/SupportCharAnim", "Animator/SupportIK", "Female_Head01", "Skin02", "Human02",
            "[1, 1, 1]", "Shirt01", "Cloth06", "[0.85, 0.55, 0.7]", "Pants02", "Cloth04", "[0.15, 0.15, 0.2]", "Hair02", "[0.35, 0.2, 0.1]"));
        yield return ("Characters/Model/SRV04", Human("Female", "SupportCharacter", "Animator/SupportCharAnim", "Animator/SupportIK", "Female_Head02", "Skin01", "Human01",
            "[1, 0.96, 0.92]", "Shirt02", "Cloth03", "[0.3, 0.6, 0.5]", "Pants01", "Cloth05", "[0.55, 0.5, 0.4]", "Hair01", "[0.08, 0.06, 0.05]"));
        // Built like a human in torn clothes and without hair, then overridden: Human sets danger
        // to 2.5 and knows nothing of zombie type, task or scale. The danger of 10 repeats the
        // BOSS01 row of CharactersTable. The scale goes on the template's root, making the figure
        // 18% wider and 12% taller.
        var boss = Human("Male", "ZombieBoss", "Animator/BossAnim", "Animator/ZombieIK", "Male_Head02", "Zombie03", "Zombie02",
            "[0.8, 0.85, 0.75]", "ShirtTorn01", "Cloth05", "[0.5, 0.45, 0.4]", "PantsTorn01", "Cloth04", "[0.3, 0.3, 0.32]", null, null) with
        {
            Danger = 10f,
            ZombieTipe = "Walker",
            BasicTask = "Idle",
            Scale = new System.Numerics.Vector3(1.18f, 1.12f, 1.18f),
        };
        yield return ("Characters/Model/BOSS01", boss);
        // Two genders by two heads give four templates, such as
        // Characters/Parts/Male/CharacterParts/Head/Head01Zombie with the mesh Male_Head01. These
        // plans hold no body mesh and no looks; body and clothes are named by the recipes of
        // ZombiesTable, whose HEAD lines point into the same Head folder.
        foreach (var g in new[] { "Male", "Female" })
            foreach (var n in new[] { "01", "02" })
                yield return ($"Characters/Parts/{g}/CharacterParts/Head/Head{n}Zombie", new AvatarPlan(g, "Zombie", "Animator/ZombieAnim_0", "Animator/ZombieIK", 2.5f, "Walker", "Idle",
                    HeadMesh: skinned ? $"{g}_Head{n}" : null, HeadTexture: "Textures/Body/Zombie01", EyeTexture: "Textures/Eyes/Zombie01", Skin: "[0.8, 0.85, 0.78]"));
        // One mesh serves as head and body, so there is no BodyMesh; Avatar.Dress gives the head
        // texture to its Body material as well. Skin is left at the plan's default of [1, 1, 1],
        // which leaves the texture untinted.
        yield return ("Characters/Parts/Male/CharacterParts/Head/ParasiteBody", new AvatarPlan("Male", "Zombie", "Animator/ZombieAnim_1", "Animator/ZombieIK", 4f, "Runner", "Idle",
            HeadMesh: skinned ? "ParasiteBody" : null, HeadTexture: "Textures/Body/ALLRACE/ZombieParasite", EyeTexture: "Textures/Eyes/Zombie02"));
    }

    /// <summary>
    /// Fills a plan for a clothed figure. Clothes are given as "part:" references, which
    /// Program.PartLooks later replaces with the meshes found in the part templates, or drops
    /// altogether when the run has no skinned meshes.
    /// </summary>
    private static AvatarPlan Human(string g, string role, string controller, string ik, string head, string skin, string eyes, string tint,
        string shirt, string shirtTex, string shirtTint, string pants, string pantsTex, string pantsTint, string? hair, string? hairTint)
    {
        // Shirt and pants meshes also get a Body material with the same skin texture and tint as
        // the head and body, so skin on a worn mesh matches the rest of the figure. Shoes are the
        // same for everyone built here.
        var looks = new List<Look>
        {
            new("Shirt", $"part:{g}/CharacterParts/Shirt/{shirt}", ("Shirt", $"Textures/Clothes/{shirtTex}", shirtTint), ("Body", $"Textures/Body/{skin}", tint)),
            new("Pants", $"part:{g}/CharacterParts/Pants/{pants}", ("Pants", $"Textures/Clothes/{pantsTex}", pantsTint), ("Body", $"Textures/Body/{skin}", tint)),
            new("Shoes", $"part:{g}/CharacterParts/Shoes/Shoes01", ("Shoes", "Textures/Clothes/Cloth06", "[0.2, 0.17, 0.15]")),
        };
        // Hair is optional, but a hair name must come with a tint: the null check covers only the
        // name.
        if (hair is not null) looks.Add(new Look("Hair", $"part:{g}/CharacterParts/Hair/{hair}", ("Hair", "Textures/Clothes/Cloth05", hairTint!)));
        // Danger is fixed at 2.5 here; a caller that needs another value replaces it using a with
        // expression, as the boss does.
        return new AvatarPlan(g, role, controller, ik, 2.5f, HeadMesh: head, BodyMesh: $"{g}_Body01", Looks: looks,
            HeadTexture: $"Textures/Body/{skin}", EyeTexture: $"Textures/Eyes/{eyes}", Skin: tint);
    }

    public static string CharactersTable()
    {
        // Each row has the 14 columns of the heading, and an unused one stays empty to hold its
        // place: MODEL rows leave the recipe blank, GEN rows name one. In the ZPARASITE01 row,
        // recipe ZP01 is followed by role, kind and name, then power 1.5, danger 4, run 2.6 and
        // walk 0.9.
        var lines = new[]
        {
            "// ID|GEN or MODEL|recipe|role|kind|name|power|danger|run|walk|spawn area|animator|zombie type|death stories (story%story#...)",
            "DK01|MODEL||MainPlayer|Human|Dravik|1|2.5|3.5|1.4||MainCharAnim||",
            "// Survivors of the office",
            "SRV01|MODEL||SupportCharacter|Human|Budi|1|2.5|2.5|1||SupportCharAnim||",
            "SRV02|MODEL||SupportCharacter|Human|Arif|1.2|2.5|2.6|1.1||SupportCharAnim||",
            "SRV03|MODEL||SupportCharacter|Human|Sari|0.9|2.5|2.4|1||SupportCharAnim||",
            "SRV04|MODEL||SupportCharacter|Human|Maya|1|2.5|2.5|1||SupportCharAnim||",
            "// Named zombies built from recipes of the zombie table",
            "ZOFFICE01|GEN|ZM01|Zombie|Zombie|Zombie|1|2.5|2.25|0.75||ZombieAnim_0|Walker|",
            "ZOFFICE02|GEN|ZF01|Zombie|Zombie|Zombie|1|2.5|2.25|0.75||ZombieAnim_4|Walker|",
            "ZSLEEPER01|GEN|ZM03|Zombie|Zombie|Sleeper|1|3|2.5|0.6||ZombieAnim_3|Walker|",
            "ZPARASITE01|GEN|ZP01|Zombie|Zombie|Parasite|1.5|4|2.6|0.9||ZombieAnim_1|Runner|",
            "// The boss",
            "BOSS01|MODEL||ZombieBoss|Zombie|Butcher|3|10|2.4|0.9||BossAnim|Walker|",
        };
        // Joined with LF only; Program.Write converts tables under Files/ to CRLF.
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>One recipe: ID and group, body scale, eye texture, face shapes, skin and the worn parts.</summary>
    private static string Recipe(string id, string group, string g, float sx, float sy, string eyes, string faces, string skin, string skinTint,
        string head, params string[] parts)
    {
        // Writes six sections parted by F: ID and group, body, an empty one, face, face shapes,
        // and the material lines. Their order and item positions are the format, and the table's
        // heading counts items from zero: in the body section of ZM01, item 3 is scale x, 1.02,
        // and item 4 is scale y, 1.
        var sb = new StringBuilder();
        sb.Append(id).Append(I).Append(group).Append(F);
        sb.Append(g).Append(I).Append("Body01").Append(I).Append('0').Append(I).Append(Node.N(sx)).Append(I).Append(Node.N(sy)).Append(F);
        // Closes the empty third section; without it the face and everything after it would move
        // up one place.
        sb.Append(F);
        sb.Append(g).Append(I).Append(head).Append(I).Append('0').Append(I).Append('0').Append(I).Append("Textures/Eyes/").Append(eyes).Append(F);
        sb.Append(faces).Append(F);
        // The last section is divided by line breaks rather than I: first the link line, then
        // head, body and the worn parts, one a line.
        sb.Append("Head").Append(S).Append("Body").Append('\n');
        sb.Append("HEAD").Append(S).Append(g).Append("/CharacterParts/Head/").Append(head).Append(S).Append("Textures/Body/").Append(skin).Append(S).Append(skinTint).Append('\n');
        // The body shares the head's skin texture but is written with a white tint; skinTint
        // appears only on the HEAD line.
        sb.Append("Body").Append(S).Append(g).Append("/CharacterParts/Body/Body01").Append(S).Append("Textures/Body/").Append(skin).Append(S).Append("1|1|1");
        // Parts are written with ^ for the separator and {G} for the gender, so the same text
        // suits both. "Shoes^{G}/CharacterParts/Shoes/Shoes01^..." for a male begins with Shoes,
        // then Male/CharacterParts/Shoes/Shoes01. A part has name, path, texture and tint, and may
        // add a second texture and tint, as bloodied shirts do.
        foreach (var p in parts) sb.Append('\n').Append(p.Replace("{G}", g).Replace('^', S));
        return sb.ToString();
    }

    /// <summary>
    /// An item holds name, 0, value, then the shape names for the negative and the positive side.
    /// ("Jaw", -0.5f, "JawIn", "JawOut") becomes the fields Jaw, 0, -0.5, JawIn, JawOut. Node.N
    /// keeps the decimal point whatever the machine's culture.
    /// </summary>
    private static string Face(params (string Name, float Value, string Neg, string Pos)[] items) =>
        string.Join(I.ToString(), items.Select(i => $"{i.Name}{S}0{S}{Node.N(i.Value)}{S}{i.Neg}{S}{i.Pos}"));

    public static string ZombiesTable()
    {
        // The heading comment and the GROUP lines are entries of their own, separated like
        // recipes. A GROUP line is only a title in the list; the group a recipe belongs to is the
        // second argument of Recipe, such as OFFICE or MIXED.
        var entries = new List<string>
        {
            $"// Zombie recipes: ID{I}group {F} body (item 3 scale x, 4 scale y) {F} {F} face (item 4 eyes) {F} face shapes {F} material links, then one worn part a line",
            "GROUP: Office workers",
            Recipe("ZM01", "OFFICE", "Male", 1.02f, 1f, "Zombie01", Face(("Face", 0.6f, "FaceThin", "FaceFat"), ("Jaw", -0.5f, "JawIn", "JawOut"), ("Body", 0.4f, "BodyThin", "BodyFat")),
                "Zombie01", "0.85|0.9|0.82", "Head01",
                "Shirt^{G}/CharacterParts/Shirt/ShirtTorn01^Textures/Clothes/Cloth01^0.92|0.92|0.95^Textures/Clothes/Blood01^0.65|0.08|0.08",
                "Pants^{G}/CharacterParts/Pants/Pants01^Textures/Clothes/Cloth04^0.35|0.35|0.42",
                "Shoes^{G}/CharacterParts/Shoes/Shoes01^Textures/Clothes/Cloth06^0.22|0.18|0.15",
                "Hair^{G}/CharacterParts/Hair/Hair01^Textures/Clothes/Cloth05^0.25|0.18|0.1"),
            Recipe("ZM02", "OFFICE", "Male", 0.95f, 1.06f, "Zombie02", Face(("Face", -0.7f, "FaceThin", "FaceFat"), ("Nose", 0.8f, "NoseSmall", "NoseBig"), ("Mouth", -0.6f, "Smile", "Frown"), ("Body", -0.5f, "BodyThin", "BodyFat")),
                "Zombie02", "0.78|0.82|0.7", "Head02",
                "Shirt^{G}/CharacterParts/Shirt/Shirt01^Textures/Clothes/Cloth02^0.55|0.62|0.75^Textures/Clothes/Dirt01^0.45|0.38|0.3",
                "Pants^{G}/CharacterParts/Pants/PantsTorn01^Textures/Clothes/Cloth04^0.2|0.2|0.24^Textures/Clothes/Blood01^0.55|0.05|0.05",
                "Shoes^{G}/CharacterParts/Shoes/Shoes01^Textures/Clothes/Cloth06^0.1|0.1|0.1"),
            Recipe("ZF01", "OFFICE", "Female", 0.98f, 0.97f, "Zombie01", Face(("Face", 0.3f, "FaceThin", "FaceFat"), ("Eyes", 0.7f, "EyesSmall", "EyesBig"), ("Brow", -0.6f, "BrowLow", "BrowHigh")),
                "Zombie01", "0.88|0.86|0.84", "Head01",
                "Shirt^{G}/CharacterParts/Shirt/Shirt02^Textures/Clothes/Cloth06^0.8|0.45|0.55^Textures/Clothes/Blood01^0.6|0.05|0.05",
                "Pants^{G}/CharacterParts/Pants/Pants02^Textures/Clothes/Cloth04^0.18|0.18|0.22",
                "Shoes^{G}/CharacterParts/Shoes/Shoes01^Textures/Clothes/Cloth06^0.35|0.1|0.1",
                "Hair^{G}/CharacterParts/Hair/Hair02^Textures/Clothes/Cloth05^0.3|0.18|0.08"),
            "GROUP: Lobby",
            Recipe("ZF02", "LOBBY", "Female", 1.04f, 1.02f, "Zombie02", Face(("Face", 0.8f, "FaceThin", "FaceFat"), ("Jaw", 0.6f, "JawIn", "JawOut"), ("Body", 0.7f, "BodyThin", "BodyFat")),
                "Zombie03", "0.7|0.74|0.68", "Head02",
                "Shirt^{G}/CharacterParts/Shirt/ShirtTorn01^Textures/Clothes/Cloth03^0.3|0.55|0.45^Textures/Clothes/Dirt01^0.4|0.35|0.25",
                "Pants^{G}/CharacterParts/Pants/PantsTorn01^Textures/Clothes/Cloth05^0.5|0.42|0.3",
                "Hair^{G}/CharacterParts/Hair/Hair01^Textures/Clothes/Cloth05^0.08|0.06|0.05"),
            Recipe("ZM03", "LOBBY", "Male", 1.08f, 0.96f, "Zombie01", Face(("Face", 0.9f, "FaceThin", "FaceFat"), ("Brow", 0.7f, "BrowLow", "BrowHigh"), ("Body", 0.9f, "BodyThin", "BodyFat")),
                "Zombie03", "0.72|0.78|0.72", "Head01",
                "Shirt^{G}/CharacterParts/Shirt/Shirt02^Textures/Clothes/Cloth01^0.85|0.85|0.8^Textures/Clothes/Blood01^0.5|0.05|0.05",
                "Pants^{G}/CharacterParts/Pants/Pants02^Textures/Clothes/Cloth05^0.4|0.32|0.22",
                "Shoes^{G}/CharacterParts/Shoes/Shoes01^Textures/Clothes/Cloth06^0.15|0.12|0.1"),
            "GROUP: Everywhere",
            Recipe("ZF03", "MIXED", "Female", 0.94f, 1.03f, "Zombie01", Face(("Face", -0.8f, "FaceThin", "FaceFat"), ("Nose", -0.7f, "NoseSmall", "NoseBig"), ("Mouth", 0.5f, "Smile", "Frown"), ("Body", -0.6f, "BodyThin", "BodyFat")),
                "Zombie02", "0.9|0.88|0.9", "Head01",
                "Shirt^{G}/CharacterParts/Shirt/ShirtTorn01^Textures/Clothes/Cloth02^0.95|0.85|0.4^Textures/Clothes/Blood01^0.7|0.05|0.05",
                "Pants^{G}/CharacterParts/Pants/Pants01^Textures/Clothes/Cloth04^0.12|0.12|0.15",
                "Shoes^{G}/CharacterParts/Shoes/Shoes01^Textures/Clothes/Cloth06^0.6|0.55|0.5",
                "Hair^{G}/CharacterParts/Hair/Hair02^Textures/Clothes/Cloth05^0.55|0.4|0.2"),
            Recipe("ZM04", "MIXED", "Male", 1f, 1.1f, "Zombie02", Face(("Face", -0.3f, "FaceThin", "FaceFat"), ("Eyes", -0.8f, "EyesSmall", "EyesBig"), ("Jaw", 0.9f, "JawIn", "JawOut")),
                "Zombie01", "0.6|0.66|0.6", "Head02",
                "Shirt^{G}/CharacterParts/Shirt/Shirt01^Textures/Clothes/Cloth03^0.25|0.25|0.3^Textures/Clothes/Dirt01^0.35|0.3|0.22",
                "Pants^{G}/CharacterParts/Pants/PantsTorn01^Textures/Clothes/Cloth05^0.3|0.26|0.2^Textures/Clothes/Blood01^0.5|0.05|0.05",
                "Hair^{G}/CharacterParts/Hair/Hair02^Textures/Clothes/Cloth05^0.05|0.05|0.05"),
            Recipe("ZP01", "MIXED", "Male", 1.05f, 1.08f, "Zombie02", Face(("Jaw", 1f, "JawIn", "JawOut"), ("Mouth", 1f, "Smile", "Frown")),
                "Zombie02", "0.7|0.6|0.6", "Head02",
                "Pants^{G}/CharacterParts/Pants/ParasiteShorts^Textures/Body/ALLRACE/ZombieParasite^1|1|1"),
        };
        // E stands alone on a line between two entries, with none after the last. Recipes contain
        // line breaks themselves, so a line break alone could not mark where an entry ends.
        return string.Join($"\n{E}\n", entries) + "\n";
    }
}
