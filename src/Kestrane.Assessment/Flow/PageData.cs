/*
 * Works out where a move leads from a page, while PageManager carries the move out. The next and
 * previous lookups place the given page among the sub-pages through IsSubPage, step by one, and
 * fall back to the page links at either end. The open sub-page is not remembered here, so the
 * caller passes it in.
 */
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Flow;

/// <summary>One entry of the page map: where each move leads from a page, and its sub-pages.</summary>
public struct PageData
{
    public Page? prev;
    public Page? next;
    public Page? exit;
    public Page?[]? subPages;

    /// <summary>Group size for reported sub-page indices; below 2 means no grouping.</summary>
    public int subPageGroup;

    public readonly bool HasSubPages => subPages is { Length: > 0 };

    /// <summary>
    /// An empty page matches an empty slot, so true does not prove the page is live;
    /// PageManager.ChangePage tests that as well.
    /// </summary>
    public readonly bool IsSubPage(Page? page, out int pageIndex)
    {
        pageIndex = -1;
        if (subPages is null)
        {
            return false;
        }

        for (int i = 0; i < subPages.Length; i++)
        {
            if (SamePage(subPages[i], page))
            {
                pageIndex = i;
                return true;
            }
        }

        return false;
    }

    public readonly Page? GetNextPage(Page? page)
    {
        if (!HasSubPages)
        {
            return next;
        }

        if (IsSubPage(page, out int index))
        {
            return index < subPages!.Length - 1 ? subPages[index + 1] : next;
        }

        // A page that is no sub-page counts as standing on sub-page 0, which PageManager opens
        // without recording it, so the next is 1.
        return subPages!.Length >= 2 ? subPages[1] : next;
    }

    public readonly Page? GetPrevPage(Page? page) =>
        IsSubPage(page, out int index) && index > 0 ? subPages![index - 1] : prev;

    /// <summary>
    /// With a group of 3, index 4 is reported as 1.
    /// </summary>
    public readonly int GetSubPageIndex(int index) => subPageGroup < 2 ? index : index % subPageGroup;

    public readonly void CloseAllSubPages()
    {
        if (subPages is null)
        {
            return;
        }

        for (int i = 0; i < subPages.Length; i++)
        {
            subPages[i]!.Close();
        }
    }

    public readonly void OpenSubPage(int index)
    {
        if (subPages is { Length: > 0 } && index < subPages.Length)
        {
            subPages[index]!.Open();
        }
    }

    // An empty entry matches an empty or destroyed page; otherwise identity decides.
    private static bool SamePage(Page? entry, Page? page)
    {
        bool entryEmpty = !entry.IsLive();
        bool pageEmpty = !page.IsLive();
        return entryEmpty || pageEmpty ? entryEmpty && pageEmpty : ReferenceEquals(entry, page);
    }
}
