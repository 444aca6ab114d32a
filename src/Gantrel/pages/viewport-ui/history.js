// The visits, newest first and grouped by day, searchable, with more pages fetched as the user
// scrolls and a confirmed "delete all".
(() => {
  'use strict';
  const { h, linkFor } = GantrelPages;
  // The history service's page size: a shorter page is the last one.
  const PAGE_SIZE = 150;
  const ANSWER_TIMEOUT_MS = 10000;
  const SEARCH_DELAY_MS = 300;
  const DAY_MS = 24 * 60 * 60 * 1000;

  const timeFormat = new Intl.DateTimeFormat(undefined, { hour: '2-digit', minute: '2-digit' });
  const dayFormat = new Intl.DateTimeFormat(undefined, { weekday: 'long', day: 'numeric', month: 'long', year: 'numeric' });
  // Returns local midnight as a number of milliseconds. Visits of the same calendar day therefore
  // share one value, which serves as the key for grouping and can be compared with ===.
  const startOfDay = (time) => {
    const date = new Date(time);
    date.setHours(0, 0, 0, 0);
    return date.getTime();
  };
  const dayLabel = (day) => {
    const today = startOfDay(Date.now());
    if (day === today) {
      return 'Today';
    }
    // Days are not all 24 hours long where clocks change; compare calendar days.
    if (day === startOfDay(today - DAY_MS / 2)) {
      return 'Yesterday';
    }
    return dayFormat.format(new Date(day));
  };

  // The title falls back to the address and then to "Untitled". An address for which linkFor gives
  // nothing is drawn as a plain block with the same class, so the visit is listed but cannot be
  // followed.
  const visitEntry = (event) => {
    const action = event.UrlAction || {};
    const url = action.Url || '';
    const href = linkFor(url);
    const parts = [
      h('span', { className: 'visit-time', text: timeFormat.format(new Date(event.Timestamp)) }),
      h('span', { className: 'visit-text' },
        h('span', { className: 'visit-title', dir: 'auto', text: GantrelPages.webText(action.Title) || url || 'Untitled' }),
        h('span', { className: 'visit-address', text: url })),
    ];
    return h('li', { dataset: { id: event.Id } },
      href ? h('a', { className: 'visit', href }, parts) : h('div', { className: 'visit' }, parts));
  };

  GantrelPages.register('history', {
    title: 'History',
    render(root, params, page) {
      const search = h('input', {
        type: 'search', id: 'history-search', placeholder: 'Search titles and addresses', 'aria-label': 'Search history',
        autocomplete: 'off', spellcheck: 'false',
      });
      // Disabled until the first answer shows whether there is anything to delete.
      const deleteAll = h('button', { type: 'button', className: 'danger', id: 'delete-all', disabled: true }, 'Delete all');
      const days = h('div', { className: 'days', id: 'history-days' });
      const status = h('p', { className: 'status', id: 'history-status', role: 'status' });
      const sentinel = h('div', { className: 'sentinel', 'aria-hidden': 'true' });

      const confirmYes = h('button', { type: 'button', className: 'danger', id: 'confirm-delete' }, 'Delete all');
      const confirmNo = h('button', { type: 'button', id: 'cancel-delete' }, 'Cancel');
      const dialog = h('dialog', { className: 'confirm', id: 'delete-dialog', 'aria-labelledby': 'delete-dialog-heading' },
        h('h2', { id: 'delete-dialog-heading', text: 'Delete all history?' }),
        h('p', { text: 'Every visit will be removed from this headset. This cannot be undone.' }),
        h('div', { className: 'dialog-buttons' }, confirmNo, confirmYes));

      root.append(
        h('header', { className: 'page-header history-header' },
          h('h1', { text: 'History' }),
          deleteAll),
        h('div', { className: 'search-row' }, search),
        days, status, sentinel, dialog);

      // The list as far as it has been fetched. A new search starts a new generation, so answers to
      // the requests of an older one are dropped.
      let query = '';
      // Counts from 0 and moves on only after a page has been appended, so it is the number of the
      // page to ask for next.
      let nextPage = 0;
      let finished = false;
      // Allows one request at a time within a generation; without it the observer could fetch the
      // same page twice.
      let loading = false;
      let generation = 0;
      // The day section still being filled. It outlives a single page, so a day whose visits are
      // split over two pages keeps one heading.
      let lastDay = null;
      let lastList = null;
      let shown = 0;

      const showStatus = (text) => {
        status.textContent = text;
        status.classList.toggle('hidden', text === '');
      };

      // Relies on the events arriving in order of time. A new section starts whenever the day
      // differs from the previous visit's, so a day that came up again later would get a second
      // heading.
      const append = (events) => {
        for (const event of events) {
          const day = startOfDay(event.Timestamp);
          if (day !== lastDay) {
            lastDay = day;
            lastList = h('ol', { className: 'visits' });
            days.append(h('section', { className: 'day', dataset: { day } }, h('h2', { className: 'day-heading', text: dayLabel(day) }), lastList));
          }
          lastList.append(visitEntry(event));
          shown++;
        }
      };

      // True when the end of the list is less than one window height below the visible part: in a
      // window 800 pixels high, when the sentinel's top is under 1600. The observer's bottom
      // margin of 100% covers the same distance.
      const nearBottom = () => sentinel.getBoundingClientRect().top < window.innerHeight * 2;

      const loadMore = () => {
        if (loading || finished || !page.isCurrent()) {
          return;
        }
        loading = true;
        const asked = generation;
        const isFirst = nextPage === 0;
        if (!isFirst) {
          showStatus('Loading more…');
        }
        GantrelBridge.request('HISTORY_EVENTS_REQUEST', { search: query, page: nextPage }, { timeout: ANSWER_TIMEOUT_MS }).then((answer) => {
          // This test must come before anything is changed. After a restart the loading flag
          // belongs to the newer request, and an old answer that cleared it would let a second one
          // start.
          if (asked !== generation || !page.isCurrent()) {
            return;
          }
          loading = false;
          const events = answer && Array.isArray(answer.value) ? answer.value : [];
          append(events);
          nextPage++;
          // With 150 events another page is asked for, with 149 the list is complete. A history of
          // exactly 300 visits needs a third, empty answer to finish.
          finished = events.length < PAGE_SIZE;
          // Only an empty result without a search means that there is no history. A search without
          // matches leaves the button enabled, because it deletes everything and not just the
          // matches.
          deleteAll.disabled = shown === 0 && query === '';
          if (shown === 0) {
            showStatus(query === '' ? 'Your history is empty. Pages you visit will be listed here.' : `No visits match “${query}”.`);
          } else {
            showStatus('');
          }
          // A page that does not fill the screen leaves the sentinel in view, and the observer only
          // speaks when that changes.
          if (!finished && nearBottom()) {
            loadMore();
          }
        }, (error) => {
          if (asked !== generation || !page.isCurrent()) {
            return;
          }
          console.error(error);
          loading = false;
          // Stops the observer from repeating a failing request at each scroll. A new search
          // starts afresh.
          finished = true;
          showStatus('The history could not be loaded.');
        });
      };

      // Raising the generation disowns any request still under way, which is why the loading flag
      // can be cleared here without waiting for it. The day section is forgotten too, or new
      // visits would go into a list that is no longer on the page.
      const restart = () => {
        generation++;
        query = search.value.trim();
        nextPage = 0;
        finished = false;
        loading = false;
        lastDay = null;
        lastList = null;
        shown = 0;
        days.replaceChildren();
        showStatus('');
        loadMore();
      };

      let searchTimer = 0;
      search.addEventListener('input', () => {
        clearTimeout(searchTimer);
        searchTimer = setTimeout(restart, SEARCH_DELAY_MS);
      });
      search.addEventListener('keydown', (event) => {
        if (event.key === 'Enter') {
          // Otherwise the pending timer would run the same search a second time.
          clearTimeout(searchTimer);
          restart();
        }
      });

      // The observer's entries may have been measured before the latest page was appended: look again.
      const observer = new IntersectionObserver((entries) => {
        if (entries.some((entry) => entry.isIntersecting) && nearBottom()) {
          loadMore();
        }
      }, { rootMargin: '0px 0px 100% 0px' });
      observer.observe(sentinel);

      deleteAll.addEventListener('click', () => dialog.showModal());
      confirmNo.addEventListener('click', () => dialog.close());
      confirmYes.addEventListener('click', () => {
        // Prevents a second request while the first is under way. Both outcomes enable the button
        // again, since the same dialog is reused.
        confirmYes.disabled = true;
        GantrelBridge.request('DELETE_ALL_HISTORY_EVENTS_REQUEST', {}, { timeout: ANSWER_TIMEOUT_MS }).then(() => {
          dialog.close();
          confirmYes.disabled = false;
          if (page.isCurrent()) {
            // Setting the value from a script fires no input event, so the reload has to be
            // started explicitly.
            search.value = '';
            restart();
          }
        }, (error) => {
          console.error(error);
          dialog.close();
          confirmYes.disabled = false;
          if (page.isCurrent()) {
            showStatus('The history could not be deleted.');
          }
        });
      });

      page.onLeave(() => {
        observer.disconnect();
        clearTimeout(searchTimer);
        // Makes answers that arrive after leaving count as outdated.
        generation++;
      });
      loadMore();
    },
  });
})();
