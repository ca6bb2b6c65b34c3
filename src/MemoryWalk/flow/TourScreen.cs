namespace MemoryWalk.Flow;

/// <summary>The tour's screens; the numbers are the ones <c>--screen</c> takes and the log shows.</summary>
public enum TourScreen
{
    Title = 0,
    Intro1 = 1,
    Intro2 = 2,
    List = 3,
    Map = 4,
    Description = 5,
    Questionnaire = 6,
    NotPossible = 7,
}
