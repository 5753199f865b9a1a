namespace DijkstraAlgorithm;

public static class Dijkstra
{
    private const int Unreachable = int.MaxValue;

    /// <summary>Shortest distances from the source over a weight matrix (0 = no edge); unreachable vertices get 2147483647.</summary>
    public static int[] Run(int[,] graph, int source, int verticesCount)
    {
        var distances = new int[verticesCount];
        var done = new bool[verticesCount];
        Array.Fill(distances, Unreachable);
        distances[source] = 0;
        for (int n = 0; n < verticesCount - 1; n++)
        {
            int u = MinimumDistance(distances, done, verticesCount);
            done[u] = true;
            for (int v = 0; v < verticesCount; v++)
            {
                if (done[v] || graph[u, v] == 0 || distances[u] == Unreachable) continue;
                int through = distances[u] + graph[u, v];
                if (through < distances[v]) distances[v] = through;
            }
        }
        return distances;
    }

    // Among equal distances the highest index wins: the scan keeps the last one at most the best.
    private static int MinimumDistance(int[] distances, bool[] done, int verticesCount)
    {
        int best = Unreachable, index = -1;
        for (int v = 0; v < verticesCount; v++)
        {
            if (done[v] || distances[v] > best) continue;
            best = distances[v];
            index = v;
        }
        return index;
    }
}
