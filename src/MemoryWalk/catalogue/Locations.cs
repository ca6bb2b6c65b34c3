using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Catalogue;

/// <summary>
/// The tour's fixed content: the 41 sites, the excuse sentences of the not-possible screen and
/// the current target. Program-wide data, read and written directly by the other components; the
/// component placed once in the scene fills the site list before its first frame.
/// </summary>
public sealed class Locations : Component
{
    /// <summary>One site of the tour, shared by reference: visiting it changes the one record.</summary>
    public sealed class Location
    {
        public string name;
        public float latitude;
        public float longitude;
        public string description;
        public bool wasVisited;

        public Location(string name, float latitude, float longitude, string description, bool wasVisited)
        {
            this.name = name;
            this.latitude = latitude;
            this.longitude = longitude;
            this.description = description;
            this.wasVisited = wasVisited;
        }
    }

    public static List<Location> lisbonLocations = [];

    public static List<string> technicalExcuses = NewExcuses();

    public static (string name, float latitude, float longitude, string description) targetLocation = DefaultTarget;

    // A property, not a field: static fields initialise in text order, and targetLocation above reads this.
    private static (string name, float latitude, float longitude, string description) DefaultTarget =>
        ("Default Target", 38.71f, -9.14f, "Custom Description");

    /// <summary>The sites in catalogue order. Eight names end with a space; that space is part of the name.</summary>
    private static readonly (string Name, float Latitude, float Longitude)[] Sites =
    [
        ("RUA DOS DOURADORES", 38.71156f, -9.136722f),
        ("PAÇO DOS ESTAUS", 38.714775f, -9.139841f),
        ("LARGO DO ROSSIO", 38.71375f, -9.139079f),
        ("HOSPITAL DE TODOS OS SANTOS", 38.714157f, -9.1388235f),
        ("MOSTEIRO DE S. DOMINGOS", 38.71483f, -9.138517f),
        ("MOCAMBO", 38.708973f, -9.155754f),
        ("POÇO DOS NEGROS", 38.71044f, -9.147088f),
        ("CRUZ DA PEDRA", 38.709618f, -9.147635f),
        ("CONVENTO DE JESUS", 38.712498f, -9.150512f),
        ("CONVENTO DE SÃO FRANCISCO ", 38.709057f, -9.140375f),
        ("CONVENTO DA TRINDADE", 38.71253f, -9.142403f),
        ("CAIS", 38.709785f, -9.128727f),
        ("CAIS DE PEDRA", 38.707115f, -9.135175f),
        ("ALFANDEGA NOVA ", 38.7076f, -9.135089f),
        ("CASA DA GUINÉ, DA MINA E DA INDIA", 38.70788f, -9.138072f),
        ("RIBEIRA", 38.706997f, -9.136237f),
        ("AUTO DE FÉ", 38.706955f, -9.136752f),
        ("PRETOS DE PAPEL ", 38.70761f, -9.136172f),
        ("PRAÇA DO PELOURINHO", 38.709362f, -9.134939f),
        ("PRAÇA DOS ESCRAVOS", 38.70942f, -9.134842f),
        ("MERCADO DA RIBEIRA VELHA ", 38.708378f, -9.132788f),
        ("IGREJA DA MISERICORDIA", 38.708836f, -9.134207f),
        ("IGREJA DE NOSSA SENHORA DA CONCEIÇÃO", 38.71031f, -9.135591f),
        ("CHAFARIZ DEL REY", 38.70972f, -9.129485f),
        ("TERREIRO DO TRIGO-CAMPO DA LÃ", 38.709988f, -9.12889f),
        ("LARGO DAS OLARIAS", 38.716965f, -9.133424f),
        ("CONVENTO DO CARMO", 38.712013f, -9.140621f),
        ("CONVENTO DA ANUNCIADA", 38.71815f, -9.142378f),
        ("CONVENTO DO SALVADOR ", 38.712635f, -9.129808f),
        ("IGREJA DE S. JOÃO DA PRAÇA", 38.70973f, -9.130587f),
        ("CONVENTO DA GRAÇA", 38.71725f, -9.130377f),
        ("MOSTEIRO DE S. ELÓI", 38.711235f, -9.132292f),
        ("IGREJA DE SÃO TOMÉ ", 38.713337f, -9.130468f),
        ("CAIS DO CARVÃO", 38.71131f, -9.127643f),
        ("RODA DOS EXPOSTOS ", 38.714756f, -9.147666f),
        ("VALE DOS CAVALINHOS ", 38.718216f, -9.123055f),
        ("PEDRO O NEGRO", 38.70582f, -9.172263f),
        ("RIBEIRA DE ALCANTARA", 38.706356f, -9.173734f),
        ("LAZARETO", 38.70616f, -9.174506f),
        ("VALE DO ZEBRO", 38.618828f, -9.046222f),
        ("NOSSA SENHORA DA ATALAIA", 38.707615f, -8.922066f),
    ];

    protected override void OnBeforeFirstFrame()
    {
        var descriptions = SiteTexts.Descriptions();
        foreach (var (name, latitude, longitude) in Sites)
        {
            lisbonLocations.Add(new Location(name, latitude, longitude, descriptions[name], false));
        }
    }

    /// <summary>Puts the program-wide data back to how a fresh start of the app finds it (tests run many starts in one process).</summary>
    public static void ResetForNewRun()
    {
        lisbonLocations = [];
        technicalExcuses = NewExcuses();
        targetLocation = DefaultTarget;
    }

    /// <summary>Where the sites are, in catalogue order, before any scene has filled the list.</summary>
    public static IEnumerable<(float Latitude, float Longitude)> SitePositions => Sites.Select(s => (s.Latitude, s.Longitude));

    /// <summary>The catalogue's site names in order, for content checks.</summary>
    public static IEnumerable<string> SiteNames => Sites.Select(s => s.Name);

    private static List<string> NewExcuses() =>
    [
        "We are still evaluating whether the selected location meets the technical and urban planning requirements for a permanent structure of this scale.",
        "The project requires input from multiple municipal departments, and alignment has taken longer than anticipated.",
        "The site falls within a protected heritage zone, requiring clearance from external regulatory bodies.",
        "Initial surveys revealed buried utilities or technical constraints that must be resolved before proceeding.",
        "A full environmental and landscape impact assessment must be completed before final approval.",
        "Further review is needed to ensure the monument meets current safety and accessibility standards.",
        "The project must be harmonized with surrounding architecture and urban aesthetics, which requires additional review.",
        "Construction costs have increased since the original estimate, requiring reallocation or approval of additional funds.",
        "The selected artwork must be adjusted to meet structural, material, or durability standards.",
        "The public tender process for construction and installation has been more complex and slower than expected.",
        "There are pending legal clarifications regarding land ownership, easements, or use rights.",
        "Recent changes in municipal building codes require updates to the original project plan.",
        "The site overlaps with other planned works, and coordination is required to avoid conflicts.",
        "Further community engagement is being conducted to ensure consensus and inclusivity.",
        "Load-bearing and foundation studies are still being finalized.",
        "Specialized materials or fabrication techniques required by the artist have longer lead times.",
        "Municipal leadership changes led to a reassessment of project timelines.",
        "Risk assessments, insurance, and legal liability matters are still under review.",
        "Installation must be coordinated with traffic flow, pedestrian access, and urban mobility plans.",
        "We are waiting for a final report from external engineers or advisors before moving forward.",
    ];
}
