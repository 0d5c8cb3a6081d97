namespace Tumbledown.Bench;

/// <summary>A named benchmark suite: <c>dotnet run -c Release --project bench/Tumbledown.Bench -- NAME</c>.</summary>
public interface IBenchSuite
{
    string Name { get; }

    string Description { get; }

    int Run(string[] args);
}
