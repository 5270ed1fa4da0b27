/*
 * Keeps a fixed pool of first names in one read-only list, built once before its first read and
 * then shared by all readers.
 */
namespace TessixLobby.Core;

/// <summary>The built-in player names the master hands out when a player brings none.</summary>
public static class Usernames
{
    /// <summary>
    /// Array.AsReadOnly wraps the array in a view that throws on writes, and no other reference to
    /// the array is kept, so readers can share the list without copying it. Valid indexes run from
    /// 0 to Count - 1, so a random pick has to stay below Count.
    /// </summary>
    public static readonly IReadOnlyList<string> USER_NAMES = Array.AsReadOnly(new[]
    {
        "Michael", "James", "John", "Robert", "David", "William", "Mary", "Christopher", "Joseph", "Richard",
        "Daniel", "Thomas", "Matthew", "Jennifer", "Charles", "Anthony", "Patricia", "Linda", "Mark", "Elizabeth",
        "Joshua", "Steven", "Andrew", "Kevin", "Brian", "Barbara", "Jessica", "Jason", "Susan", "Timothy",
        "Paul", "Kenneth", "Lisa", "Ryan", "Sarah", "Karen", "Jeffrey", "Donald", "Ashley", "Eric",
        "Jacob", "Nicholas", "Jonathan", "Ronald", "Michelle", "Kimberly", "Nancy", "Justin", "Sandra", "Amanda",
        "Brandon", "Stephanie", "Emily", "Melissa", "Gary", "Edward", "Stephen", "Scott", "George", "Donna",
        "Jose", "Rebecca", "Deborah", "Laura", "Cynthia", "Carol", "Amy", "Margaret", "Gregory", "Sharon",
        "Larry", "Angela", "Maria", "Alexander", "Benjamin", "Nicole", "Kathleen", "Patrick", "Samantha", "Tyler",
        "Samuel", "Betty", "Brenda", "Pamela", "Aaron", "Kelly", "Heather", "Rachel", "Adam", "Christine",
        "Zachary", "Debra", "Katherine", "Dennis", "Nathan", "Christina", "Julie", "Jordan", "Kyle", "Anna",
    });
}
