/*
 * Carries the form's four values together; as a struct, assigning it copies them, so changing a
 * copy leaves the record's own unchanged.
 */
namespace Kestrane.Assessment.Data;

/// <summary>The registration form's contents.</summary>
public struct ClientData
{
    public string firstName;
    public string secondName;
    public string mail;
    public bool privacy;

    public ClientData(string inputName, string inputSurname, string inputMail, bool inputPrivacy)
    {
        firstName = inputName;
        secondName = inputSurname;
        mail = inputMail;
        privacy = inputPrivacy;
    }
}
