using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The assessment record: the client's answers, user name and photo for this run, and the owner of the flags kept
/// in the persistent store for the client at the registration form ("isUserRegistered", "isFormCompleted"). The
/// consent records waiting to be sent have keys of their own (<see cref="Network.ConsentQueue"/>). Static and
/// shared by every page; main thread only.
/// </summary>
public static partial class Database
{
    public const string UserRegisteredKey = "isUserRegistered";
    public const string UserFormCompleted = "isFormCompleted";

    // The single pending record of earlier versions: read once at start-up, taken into the consent queue, erased.
    public const string ConsentRefusedKey = "isConsentRefused";
    public const string NameKey = "name";
    public const string SurnameKey = "surname";
    public const string MailKey = "email";

    /// <summary>The value of a single-choice answer the client has not given (yet); it scores 0.</summary>
    public const int NotAnswered = -1;

    public static ClientData clientData = new(string.Empty, string.Empty, string.Empty, false);
    public static Texture? photoFrame;
    public static Texture? photoFull;
    public static float photoRot;
    public static bool photoYMirrored;
    public static string userName = string.Empty;
    public static int gender = NotAnswered;
    public static int age = NotAnswered;
    public static int ethnicGroup = NotAnswered;
    public static int photoType = NotAnswered;
    public static int boneAging = NotAnswered;
    public static int tissueAging = NotAnswered;
    public static List<int> wrinkles = [];
    public static List<int> fatTissues = [];
    public static int dermalAging = NotAnswered;

    private static IKeyValueStore Store => Services.Get<IKeyValueStore>();

    public static bool IsUserRegistered()
    {
        int value = Store.GetInt(UserRegisteredKey);
        Log.Info("[DB] Is User registered " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value != 0;
    }

    public static bool IsFormCompleted()
    {
        int value = Store.GetInt(UserFormCompleted);
        Log.Info("[DB] Is Form Completed" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value != 0;
    }

    public static void SaveUsername(string name) => userName = name;

    /// <summary>
    /// Begins a new client's assessment: every single-choice answer is not answered again, the area lists empty, the
    /// photo, the user name and the mark of a saved report gone. The registration form's contents and the store keys
    /// stay (the practitioner stays registered).
    /// </summary>
    public static void StartNewAssessment()
    {
        // The photos belong to the client who is done; their pixels (and GPU copies) go with them.
        ForgetPhoto();
        userName = string.Empty;
        gender = age = ethnicGroup = photoType = boneAging = tissueAging = dermalAging = NotAnswered;
        wrinkles = [];
        fatTissues = [];
        savedReport = null;
    }

    /// <summary>The client is done: their assessment is cleared (<see cref="StartNewAssessment"/>) and so is what the form held of them.</summary>
    public static void ForgetClient()
    {
        StartNewAssessment();
        clientData = new ClientData(string.Empty, string.Empty, string.Empty, false);
    }

    /// <summary>Leaves the record without a photo, disposing the pictures it held.</summary>
    public static void ForgetPhoto()
    {
        photoFrame?.Dispose();
        if (!ReferenceEquals(photoFull, photoFrame))
        {
            photoFull?.Dispose();
        }

        photoFrame = null;
        photoFull = null;
        photoRot = 0f;
        photoYMirrored = false;
    }

    /// <summary>Puts every record field back to its initial value (the store keys are untouched).</summary>
    internal static void ResetForTests()
    {
        photoFrame = null;
        photoFull = null;
        ForgetClient();
    }
}
